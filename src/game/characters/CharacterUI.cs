using Quorlin.Engine;

/// <summary>The hero's look editor laid over an episode; its submit tells the hero's drawers to show the new look.</summary>
public sealed partial class CharacterUI : Component
{
    static readonly RunLocal<Action<bool>> s_onCharacterRedraw = new(() => delegate { });

    /// <summary>Raised with true when a new look is submitted; the speaking hero redraws on it.</summary>
    public static event Action<bool> OnCharacterRedraw { add => s_onCharacterRedraw.Value += value; remove => s_onCharacterRedraw.Value = (s_onCharacterRedraw.Value - value)!; }

    /// <summary>Tells every hero drawer that the look changed.</summary>
    public static void RaiseCharacterRedraw(bool val) => s_onCharacterRedraw.Value(val);
}
