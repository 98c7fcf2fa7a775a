/*
 * Turns the achievement system's step and completion events into short toasts with a sound. A
 * handler takes a free slot, activates it, plays the clip and hands it the record; the slot fills
 * itself in and starts its countdown. The slot's isStarted flag links the two types: it is set
 * when a record is loaded and cleared when the countdown ends. With all slots busy the toast is
 * dropped, not queued.
 */
using System.Globalization;
using Quorlin.Engine;

/// <summary>Shows a toast for each achievement step and completion, in the first free slot.</summary>
public sealed class CompleteAchievmentUI : Component
{
    public CompletedUIElement[] elements = [];
    public AudioClip? step;
    public AudioClip? complete;
    public AudioSource? source;

    protected override void OnCreate()
    {
        AchievmentSystem.OnAchievmentStep += OnStep;
        AchievmentSystem.OnAchievmentComplete += OnComplete;
    }

    protected override void OnDestroy()
    {
        AchievmentSystem.OnAchievmentStep -= OnStep;
        AchievmentSystem.OnAchievmentComplete -= OnComplete;
    }

    public void OnStep(int id)
    {
        if (Free() is not { } slot) return;
        Show(slot, step);
        slot.Load(AchievmentSystem.Instance.GetAchievment(id));
    }

    public void OnComplete(int id)
    {
        if (Free() is not { } slot) return;
        Show(slot, complete);
        slot.Complete(AchievmentSystem.Instance.GetAchievment(id));
    }

    CompletedUIElement? Free() => elements.FirstOrDefault(e => !e.isStarted);

    void Show(CompletedUIElement slot, AudioClip? clip)
    {
        slot.Object.SetActive(true);
        if (source is null) return;
        // The toasts share one source, so a new sound cuts off the one before. A missing clip
        // leaves silence, but the toast still shows.
        source.Stop();
        source.Clip = clip;
        // The toast's chime keeps to the sound switch, as the music does.
        source.Volume = LocalDataManager.GetSoundCondition() ? 1 : 0;
        if (clip is not null) source.Play();
    }
}

/// <summary>One toast: a step with its progress bar, or a completion with its prize; it closes after three seconds.</summary>
public sealed class CompletedUIElement : Component
{
    const float ShownSeconds = 3;
    /// <summary>
    /// A bar that runs from 0 to 1 takes about one second, which leaves about two to read it before
    /// the toast closes.
    /// </summary>
    const float FillPerSecond = 1;

    public Label? name;
    public Label? description;
    public Slider? slider;
    public Achievment? achievment;
    public bool isStarted;
    public float sliderTargetValue;

    // The toast's words follow the player's language, as the achievement's name does.
    const string ProgressLabel = "AchievToastProgress";
    const string DoneLabel = "AchievToastDone";
    const string RewardLabel = "AchievToastReward";

    public void Load(Achievment record)
    {
        // Set before Reset, which reads the record from this field.
        achievment = record;
        Reset();
        isStarted = true;
        if (name is not null) name.Text = Localization.GetOrKey(ProgressLabel) + " " + Localization.GetOrKey(record.achievName);
        description?.Object.SetActive(false);
        slider?.Object.SetActive(true);
        StartClosing();
    }

    public void Complete(Achievment record)
    {
        achievment = record;
        Reset();
        isStarted = true;
        if (name is not null) name.Text = Localization.GetOrKey(DoneLabel) + " " + Localization.GetOrKey(record.achievName);
        slider?.Object.SetActive(false);
        if (description is not null)
        {
            description.Object.SetActive(true);
            // Only the \"{0}\" mark is replaced, so other braces in a phrase stay as they are and
            // cannot raise a format error.
            description.Text = Localization.GetOrKey(RewardLabel).Replace("{0}", record.achievReward.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        StartClosing();
    }

    void Reset()
    {
        slider?.SetValueWithoutNotify(0);
        if (description is not null) description.Text = "";
        if (achievment is null) return;
        // An earlier completion may have left the bar hidden, and Load shows it only after Reset,
        // so the search must include inactive objects.
        var label = slider?.GetComponentInChildren<Label>(includeInactive: true);
        // Steps are already −1 here, and dividing them would give a target below zero, so a
        // completed record gets a full bar directly.
        if (achievment.eState == EAchievState.COMPLETED)
        {
            sliderTargetValue = 1;
            if (label is not null) label.Text = "ВЫПОЛНЕНО!";
            return;
        }
        sliderTargetValue = achievment.achievTotalSteps == 0 ? 0 : (float)achievment.achievCurrentSteps / achievment.achievTotalSteps;
        Log.Info($"{slider?.Value ?? 0} {sliderTargetValue}");
        if (label is not null) label.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", achievment.achievCurrentSteps, achievment.achievTotalSteps);
    }

    protected override void OnFrame()
    {
        if (slider is null || !slider.Object.IsActiveInHierarchy) return;
        var left = sliderTargetValue - slider.Value;
        var move = FillPerSecond * Time.DeltaTime;
        // Moves toward the target at a steady pace and lands on it once less than one frame's move
        // is left, so it cannot swing past. At 0.02 seconds a frame, a target of 0.3 is approached
        // in moves of 0.02.
        slider.SetValueWithoutNotify(Math.Abs(left) < move ? sliderTargetValue : slider.Value + Math.Sign(left) * move);
    }

    void StartClosing()
    {
        // Stops a countdown still running from an earlier load, which would close the new toast
        // too soon.
        StopAllRoutines();
        StartRoutine(Closing());
    }

    IEnumerator<object?> Closing()
    {
        yield return Wait.Seconds(ShownSeconds);
        // Gives the slot back to Free; while the flag is set, no other toast can use it.
        isStarted = false;
        Object.SetActive(false);
    }
}
