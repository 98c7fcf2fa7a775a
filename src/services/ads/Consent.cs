namespace Quorlin.Services.Ads;

/// <summary>The ad network's consent manager: whether the player must be asked before ads are personalised.</summary>
public interface IConsentManager
{
    /// <summary>Asks, under the ad network's application key, whether consent information has to be updated.</summary>
    Task<ConsentAnswer> RequestConsentInfoUpdateAsync(string appKey, CancellationToken cancel = default);
}

/// <summary>The consent manager's answer; a failure carries the reason.</summary>
public readonly record struct ConsentAnswer(bool Updated, string FailureReason = "")
{
    public static ConsentAnswer Success() => new(true);

    public static ConsentAnswer Failure(string reason) => new(false, reason);
}

/// <summary>Consent for the placeholder videos, which collect nothing: answered at once, nothing to ask.</summary>
public sealed class LocalConsent : IConsentManager
{
    public Task<ConsentAnswer> RequestConsentInfoUpdateAsync(string appKey, CancellationToken cancel = default) =>
        cancel.IsCancellationRequested ? Task.FromCanceled<ConsentAnswer>(cancel) : Task.FromResult(ConsentAnswer.Success());
}
