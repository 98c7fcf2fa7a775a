namespace Quorlin.Services.Ads;

/// <summary>The ad network's consent manager: whether the player must be asked before ads are personalised.</summary>
public interface IConsentManager
{
    /// <summary>Asks, under the ad network's application key, whether consent information has to be updated.</summary>
    Task<ConsentAnswer> RequestConsentInfoUpdateAsync(string appKey, CancellationToken cancel = default);

    /// <summary>The form that asks the player, reporting to the listener; null where the network has none to show.</summary>
    IConsentForm? ConsentForm(IConsentFormListener listener);
}

/// <summary>The consent manager's answer; a failure carries the reason.</summary>
public readonly record struct ConsentAnswer(bool Updated, string FailureReason = "")
{
    public static ConsentAnswer Success() => new(true);

    public static ConsentAnswer Failure(string reason) => new(false, reason);
}

/// <summary>The form that asks the player for consent; it is loaded, then shown once loaded.</summary>
public interface IConsentForm
{
    bool IsLoaded { get; }

    void Load();

    void Show();
}

/// <summary>Hears what becomes of a consent form, on the thread that loads and shows it.</summary>
public interface IConsentFormListener
{
    void OnConsentFormLoaded();

    void OnConsentFormOpened();

    void OnConsentFormError(string reason);

    void OnConsentFormClosed();
}

/// <summary>Consent for the placeholder videos, which collect nothing: answered at once, nothing to ask.</summary>
public sealed class LocalConsent : IConsentManager
{
    public Task<ConsentAnswer> RequestConsentInfoUpdateAsync(string appKey, CancellationToken cancel = default) =>
        cancel.IsCancellationRequested ? Task.FromCanceled<ConsentAnswer>(cancel) : Task.FromResult(ConsentAnswer.Success());

    public IConsentForm ConsentForm(IConsentFormListener listener) => new Form(listener);

    /// <summary>A form with no questions: it loads at once, and closes as soon as it opens.</summary>
    sealed class Form(IConsentFormListener listener) : IConsentForm
    {
        public bool IsLoaded { get; private set; }

        public void Load()
        {
            IsLoaded = true;
            listener.OnConsentFormLoaded();
        }

        public void Show()
        {
            if (!IsLoaded)
            {
                listener.OnConsentFormError("the form is not loaded");
                return;
            }
            listener.OnConsentFormOpened();
            listener.OnConsentFormClosed();
        }
    }
}
