using Quorlin.Engine;

public sealed partial class CharacterUI
{
    static readonly RunLocal<CharacterUI?> s_instance = new();

    /// <summary>The scene's look editor, open or closed; none when the scene has none.</summary>
    public static CharacterUI? instance =>
        s_instance.Value is { IsAlive: true } live ? live : s_instance.Value = SceneObject.FindFirst<CharacterUI>(includeInactive: true);

    /// <summary>Shows the look editor over the story, when the scene has one.</summary>
    public static void OpenCharacterUI() => instance?.Object.SetActive(true);
}
