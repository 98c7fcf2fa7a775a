using Quorlin.Engine;

namespace Tavrin;

/// <summary>Opens the hero's look editor over the story and goes on at once; the editor saves when the player submits.</summary>
[CommandInfo(CommandInfoAttribute.Hidden)]
public sealed class OpenCharacterUICommand : Command
{
    public override void OnEnter()
    {
        if (CharacterUI.instance is null) Log.Warning(GetLocationIdentifier() + ": the scene has no look editor to open, so the story goes on");
        else CharacterUI.OpenCharacterUI();
        Continue();
    }
}

/// <summary>Fades the screen to a colour, opens the look editor behind it and fades back; the story goes on once the screen is clear.</summary>
[CommandInfo("Custom", "Wardrode", "OpenWardrodeUI")]
public sealed class OpenWardrodeUI : Command
{
    public CharacterUI? Wardrode;
    public float duration = 0.3f;
    public Color fadeColor = Color.White;

    public override void OnEnter()
    {
        if (TavrinManager.Instance?.CameraManager is not { } cameras)
        {
            Open();
            Continue();
            return;
        }
        cameras.FadeColor = fadeColor;
        cameras.Fade(1, duration, () =>
        {
            Open();
            cameras.Fade(0, duration, Continue, Ease.InOutQuad);
        }, Ease.InOutQuad);
    }

    void Open()
    {
        if (Wardrode is null) Log.Warning(GetLocationIdentifier() + ": no look editor is set to open");
        else Wardrode.Object.SetActive(true);
    }

    public override Color GetButtonColor() => new(1, 0.4f, 0.69803923f, 1);
}
