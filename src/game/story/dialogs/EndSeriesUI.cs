using Quorlin.Engine;
using Tavrin;

/// <summary>The end of an episode: a row for each of the story's stats, the coins earned, the ad row and the way back to the menu.</summary>
public sealed class EndSeriesUI : Component
{
    public const string TemplatePath = "Prefabs/EndSeriesUI";
    const string CoinsRow = "Coins";
    const string CoinsEarned = "+ 2";

    public Template? variablePref;
    public Template? adsPref;
    public Sprite? coinsSprite;
    public Cover? cover;
    public SceneObject? content;
    public Template? loadingScreenGO;
    public int counter;
    public LocalizedText? title;
    public LocalizedText? note;

    public void Init()
    {
        Player.GetPurchasedItems(Story.Instance.storyID);
        // An episode may end on words of its own, as a season's last does; the phrases are named after its scene.
        var scene = SceneManager.ActiveScene?.Name;
        Own(title, scene + "EndTitle");
        Own(note, scene + "EndNote");
    }

    static void Own(LocalizedText? text, string term)
    {
        if (text is not null && Localization.TryGet(term, out _)) text.Term = term;
    }

    public void ShowVariables(List<VariableInfo> infos)
    {
        counter = 0;
        if (content is null || variablePref is null) return;
        foreach (var info in infos)
        {
            variablePref.Instantiate<VariablePref>(content).Load(infos[counter]);
            counter++;
        }
        variablePref.Instantiate<VariablePref>(content).Load(new VariableInfo { description = CoinsRow, stat = CoinsEarned, icon = coinsSprite });
        adsPref?.Instantiate(content);
    }

    public void LoadMenu()
    {
        Player.GetPurchasedItems(Story.Instance.storyID);
        var loading = loadingScreenGO?.Instantiate<LoadingScene>();
        if (TavrinManager.Instance?.MusicManager is { } music)
        {
            music.StopMusic(0);
            music.StopAmbiance(0);
        }
        // Without a cover the loading screen shows the menu's own picture.
        loading?.LoadScene("menuNew", cover?.scenePrefix ?? "", 0);
    }
}
