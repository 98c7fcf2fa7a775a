namespace Tavrin;

/// <summary>Removes an item from its slot list of the story database.</summary>
[CommandInfo("Story", "Delete Story Asset", "Removes an item from its list in the story database.")]
public sealed class DeleteStoryAsset : Command
{
    public StoryAsset? StoryAsset;
    public StoryDB? StoryDB;

    public override void OnEnter()
    {
        if (StoryAsset is not null) (StoryDB ?? Story.GetStoryDB())?.DeleteStoryAsset(StoryAsset);
        Continue();
    }
}
