using Quorlin.Engine;

namespace Tavrin;

/// <summary>Where the story's notices appear: a line of text, or a stat row that says how a stat changed.</summary>
public sealed class NotificationPanel : Component, IVariableNotices
{
    public const string TemplatePath = "Prefabs/NotificationPanel";

    static readonly RunLocal<NotificationPanel?> s_instance = new();

    // Kept for authored scenes; each notice times itself.
    public float countdown = 4;
    public Template? infoNotification;
    public Template? statNotification;

    /// <summary>Shows variable notices on the scene's panel, made when needed; without one the story goes on at once.</summary>
    public static IVariableNotices SceneNotices { get; } = new OnScenePanel();

    public static NotificationPanel? instance => s_instance.Value is { IsAlive: true } live ? live : null;

    /// <summary>The scene's panel, made from its template when the scene has none.</summary>
    public static NotificationPanel? Get() =>
        instance ?? SceneObject.FindFirst<NotificationPanel>() ?? Templates.Find(TemplatePath)?.Instantiate<NotificationPanel>();

    protected override void OnCreate() => s_instance.Value = this;

    protected override void OnDestroy()
    {
        if (s_instance.Value == this) s_instance.Value = null;
    }

    public Notification? LoadPanel(string note, Action onComplete)
    {
        if (infoNotification?.Instantiate<Notification>(Object) is not { } notice)
        {
            onComplete();
            return null;
        }
        notice.Load(note, onComplete);
        return notice;
    }

    public Notification? LoadPanel(VariableInfo info, SetOperator op)
    {
        var notice = statNotification?.Instantiate<Notification>(Object);
        notice?.Load(info, op);
        return notice;
    }

    /// <summary>A stat with an alias gets a stat row; a character with one says how they took it, and the story waits for that.</summary>
    public void Show(SetVariable command, Action onComplete)
    {
        if (command.anyVar.variable is not { } variable || (command._storyDB ?? Story.GetStoryDB()) is not { } db)
        {
            onComplete();
            return;
        }
        var key = variable.Key;
        if (db.GetVariableAlias(key) is { } stat)
        {
            Log.Info(stat.assetID);
            LoadPanel(new VariableInfo { description = db.GetAlias(key), stat = command.anyVar.GetDataDescription(), icon = stat.sprite }, command._SetOperator);
        }
        if (db.GetCharacterAlias(key) is not { } character)
        {
            Log.Info("Got no alias");
            onComplete();
            return;
        }
        var text = command._SetOperator switch
        {
            SetOperator.Add => character.textDescription,
            SetOperator.Subtract => character.textDescription2,
            _ => null,
        };
        if (string.IsNullOrEmpty(text)) onComplete();
        else LoadPanel(text, onComplete);
    }
}

sealed class OnScenePanel : IVariableNotices
{
    public void Show(SetVariable command, Action onComplete)
    {
        if (NotificationPanel.Get() is { } panel) panel.Show(command, onComplete);
        else onComplete();
    }
}

/// <summary>One notice: it fades in, stays a while, fades out and is gone.</summary>
public sealed class Notification : Component
{
    // From this length on the reader gets time and a tap of their own.
    const int LongNote = 180;
    const int LongNoteSeconds = 3;
    const float ShortNoteSeconds = 3;
    const float StatSeconds = 3;

    public Quorlin.Engine.Label? note;
    public Quorlin.Engine.Label? statCounter;
    public Image? icon;
    public float m_fadeDuration = 0.25f;
    CanvasGroup? _group;

    CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? Object.Add(new CanvasGroup());

    protected override void OnCreate() => Group.Alpha = 0;

    protected override void OnDisable() => SceneObject.Destroy(Object);

    public void SetText(string key)
    {
        if (note?.Object.GetComponent<LocalizedText>() is not { } text)
        {
            if (note is not null) note.Text = Localization.GetOrKey(key);
            return;
        }
        if (!Localization.TryGet(key, out _)) text.FallbackText = key;
        text.Term = key;
    }

    public void Load(string note, Action onComplete)
    {
        SetText(note);
        FadeTo(1, m_fadeDuration);
        if ((this.note?.Text.Length ?? 0) >= LongNote && WaitUntilMouseClick.instance is { } waiter)
        {
            waiter.WaitClickStart(LongNoteSeconds, () =>
            {
                OffEnable(0);
                onComplete();
            });
            return;
        }
        onComplete();
        OffEnable(ShortNoteSeconds);
    }

    public void Load(VariableInfo info, SetOperator op)
    {
        if (icon is not null)
        {
            icon.Sprite = info.icon;
            // A stat without a picture keeps no empty square in its row.
            icon.Object.SetActive(info.icon is not null);
        }
        if (statCounter is not null)
        {
            if (op == SetOperator.Add) statCounter.Text = "+ " + info.stat;
            else if (op == SetOperator.Subtract) statCounter.Text = "- " + info.stat;
        }
        SetText(info.description);
        FadeTo(1, m_fadeDuration);
        OffEnable(StatSeconds);
    }

    public void OffEnable(float timer)
    {
        Log.Warning("OffEnable");
        StartRoutine(FadeOutAfter(timer));
    }

    IEnumerator<object?> FadeOutAfter(float timer)
    {
        yield return Wait.Seconds(timer);
        FadeTo(0, m_fadeDuration / 2);
    }

    void FadeTo(float alpha, float duration) =>
        Tweens.Alpha(Group, alpha, duration).OnComplete(() =>
        {
            if (alpha <= 0 && IsAlive) Object.SetActive(false);
        });
}
