using Quorlin.Engine;

namespace Tavrin;

/// <summary>Remembers the name of the cloth the hero wears now, so that a flashback in a later scene can dress the hero in it.</summary>
[CommandInfo("Story", "QarvFlashBack Copy Cloth", "Copies cloth name")]
public sealed class QarvCopyClothCommand : Command
{
    /// <summary>The story variable that carries the cloth's name between scenes.</summary>
    public const string FlashbackCloth = "flashbackCloth";

    public override void OnEnter()
    {
        if (GetFlowchart().GetVariable(FlashbackCloth) is not StringVariable remembered)
            Log.Warning($"{GetLocationIdentifier()}: the flowchart has no text variable \"{FlashbackCloth}\" to keep the cloth in");
        else if (SceneObject.FindFirst<StoryDB>() is not { } db)
            Log.Warning(GetLocationIdentifier() + ": the scene has no story database, so there is no cloth to copy");
        else
            remembered.Value = CurrentCloth(db);
        Continue();
    }

    string? CurrentCloth(StoryDB db)
    {
        try
        {
            return db.GetCurrentClothSprite()?.Name;
        }
        catch (InvalidOperationException e)
        {
            // A wardrobe that lacks the worn cloth must not stop the story; the flashback then wears nothing borrowed.
            Log.Warning(GetLocationIdentifier() + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>Dresses the hero in the cloth remembered for the flashback; a name the hero's cloth candidates lack takes the cloth off.</summary>
[CommandInfo("Story", "QarvS1 Start Flashback", "Start flashback")]
public sealed class QarvFlashbackStart : Command
{
    public override void OnEnter()
    {
        if (SceneObject.FindFirst<ExtendedHero>() is not { } hero)
            Log.Warning(GetLocationIdentifier() + ": the scene has no hero to dress for the flashback");
        else if (GetFlowchart().GetVariable(QarvCopyClothCommand.FlashbackCloth) is not StringVariable remembered)
            Log.Warning($"{GetLocationIdentifier()}: the flowchart has no text variable \"{QarvCopyClothCommand.FlashbackCloth}\" with the cloth to wear");
        else
            hero.SetTempCloth(remembered.Value ?? "");
        Continue();
    }
}
