/*
 * Switches a scene object on or off when the command is entered, then continues at once, even with
 * no object set.
 */
namespace Tavrin;

/// <summary>Shows or hides a scene object.</summary>
[CommandInfo("Scripting", "Set Active", "Shows or hides a scene object.")]
public sealed class SetActive : Command
{
    public GameObjectData _targetGameObject = new();
    public BooleanData activeState = new();

    public void LoadData(object go, bool state)
    {
        // Anything but a scene object becomes null here without an error, and OnEnter then
        // switches nothing.
        _targetGameObject.Value = go as Quorlin.Engine.SceneObject;
        activeState.Value = state;
    }

    public override void OnEnter()
    {
        _targetGameObject.Value?.SetActive(activeState.Value);
        Continue();
    }

    public override string GetSummary() => (_targetGameObject.Value?.Name ?? "<None>") + " = " + activeState.Value;
}
