using Quorlin.Engine;
using TextLabel = Quorlin.Engine.Label;

namespace Tavrin;

/// <summary>Writes a line out letter by letter; a tap shows the rest at once, and the next tap moves the story on.</summary>
public sealed class Writer : Component
{
    // Characters a second when the player has not asked for instant text.
    const float ReadingSpeed = 100;
    // Seconds the writing rests after the end of a sentence and after a comma, so that a line reads as it is spoken.
    const float SentencePause = 0.25f;
    const float CommaPause = 0.08f;

    public TextLabel? target;
    public float writingSpeed;

    Routine? _routine;
    bool _tapped;

    public bool IsWriting { get; private set; }
    public bool IsWaitingForInput { get; private set; }

    protected override void OnCreate()
    {
        writingSpeed = Player.PlayerData.textSpeed;
        SettingsUI.OnTextSpeedChange += ChangeTextSpeed;
    }

    protected override void OnDestroy() => SettingsUI.OnTextSpeedChange -= ChangeTextSpeed;

    protected override void OnEnable() => writingSpeed = Player.PlayerData.instantText ? 0 : ReadingSpeed;

    public void ChangeTextSpeed(bool instant)
    {
        writingSpeed = instant ? 0 : ReadingSpeed;
        Log.Info("ChangeTextSpeed");
    }

    /// <summary>A tap on the story: it completes a line being written, or answers a line that waits.</summary>
    public void Tap()
    {
        if (IsWriting || IsWaitingForInput) _tapped = true;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) Tap();
    }

    /// <summary>Writes a line, replacing the shown text or adding to it, and calls back once it is written and, when asked, answered.</summary>
    public void Write(string text, bool clear, bool waitForInput, Action? onComplete)
    {
        Stop();
        _routine = StartRoutine(Writing(text, clear, waitForInput, onComplete));
    }

    public void Stop()
    {
        StopRoutine(_routine);
        _routine = null;
        IsWriting = IsWaitingForInput = _tapped = false;
    }

    // Only a mark followed by a space rests: a full stop inside "3.5" or at the very end does not.
    static float Pause(string text, int i)
    {
        if (i + 1 >= text.Length || !char.IsWhiteSpace(text[i + 1])) return 0;
        return text[i] switch
        {
            '.' or '!' or '?' or '…' => SentencePause,
            ',' or ';' or ':' or '—' => CommaPause,
            _ => 0,
        };
    }

    IEnumerator<object?> Writing(string text, bool clear, bool waitForInput, Action? onComplete)
    {
        if (target is null) yield break;
        IsWriting = true;
        var start = clear ? 0 : target.CharacterCount;
        target.Text = clear ? text : target.Text + text;
        var total = target.CharacterCount;
        var plain = RichText.Plain(target.Text);
        var shown = (float)start;
        var rest = 0f;
        target.VisibleCharacters = start;
        while (shown < total && !_tapped && writingSpeed > 0 && !Player.PlayerData.instantText)
        {
            yield return null;
            if (rest > 0)
            {
                rest -= Time.DeltaTime;
                continue;
            }
            var before = (int)shown;
            shown = Math.Min(shown + writingSpeed * Time.DeltaTime, total);
            // A pause at the first mark passed this frame; the letters after it wait for the next frames.
            for (var i = before; i < (int)shown && i < plain.Length; i++)
            {
                var pause = Pause(plain, i);
                if (pause <= 0) continue;
                shown = i + 1;
                rest = pause;
                break;
            }
            target.VisibleCharacters = Math.Min((int)shown, total);
        }
        target.VisibleCharacters = -1;
        IsWriting = false;
        // The tap that completed the line must not also answer it.
        _tapped = false;
        if (waitForInput)
        {
            IsWaitingForInput = true;
            yield return Wait.Until(() => _tapped);
            IsWaitingForInput = false;
            _tapped = false;
        }
        _routine = null;
        onComplete?.Invoke();
    }
}
