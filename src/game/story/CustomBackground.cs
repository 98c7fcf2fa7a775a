using Quorlin.Engine;

/// <summary>A scene picture that follows a saved story variable, such as the room the player chose.</summary>
public sealed class CustomBackground : Component
{
    /// <summary>One picture and the variable value that calls for it.</summary>
    public sealed class CustomBackgroundData
    {
        public string variableValue = "";
        public Sprite? sprite;
    }

    public string variableKey = "";
    public List<CustomBackgroundData> backgrounds = [];
    public SpriteRenderer? image;

    protected override void OnCreate()
    {
        image = GetComponent<SpriteRenderer>();
        if (GetVariableValue is not null) SetBackground();
    }

    /// <summary>The followed variable's saved value; none when it is missing or empty.</summary>
    public string? GetVariableValue =>
        Story.GetStoryData().variables.FirstOrDefault(v => v.name == variableKey)?.value is { Length: > 0 } value ? value : null;

    public Sprite? FindBackgroundSprite =>
        GetVariableValue is { } value ? backgrounds.FirstOrDefault(b => b.variableValue == value)?.sprite : null;

    // A value no picture answers clears the picture rather than leaving the last room on show.
    public void SetBackground()
    {
        if (image is not null) image.Sprite = FindBackgroundSprite;
    }

    /// <summary>Sets every custom background of the loaded scenes from the variables as they are now.</summary>
    public static void RefreshAll()
    {
        foreach (var background in SceneObject.FindAll<CustomBackground>())
        {
            Log.Info("SetBackground");
            background.SetBackground();
        }
    }
}

/// <summary>Shows every custom background of the scene again, after the variable it follows changed.</summary>
[Tavrin.CommandInfo("Background", "CustomBackgroundLoad", "Load custom backgrounds")]
public sealed class SetCustomBackgroundCommand : Tavrin.Command
{
    public override void OnEnter()
    {
        CustomBackground.RefreshAll();
        Continue();
    }
}
