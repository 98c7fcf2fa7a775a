using Quorlin.Engine;

/// <summary>A development overlay listing the bound story's variables and the episode-start snapshot's, refreshed every frame.</summary>
public sealed class StoryDebugger : Component
{
    const float StoryLineWidth = 300;
    const float SmallestText = 12;

    public string font = "Manrope";
    public Transform? storyVarPanel;
    public Transform? seriesVarPanel;
    public List<Label> storyVarText = [];
    // Snapshot lines are kept apart, so that a snapshot variable named like a story variable still gets its own line.
    public List<Label> seriesVarText = [];

    protected override void OnCreate() => SceneObject.KeepAcrossScenes(Object);

    protected override void OnFrame()
    {
        // It lives for the run, but belongs over an episode: elsewhere it would cover the screen's own controls.
        var overEpisode = SceneObject.FindFirst<Tavrin.Flowchart>() is not null;
        foreach (var child in Object.Children)
            if (child.ActiveSelf != overEpisode) child.SetActive(overEpisode);
        if (!overEpisode || Story.Instance.storyData is not { } data) return;
        Show(data.variables, storyVarText, storyVarPanel, StoryLineWidth);
        Show(data.lastSeriesData.seriesVar, seriesVarText, seriesVarPanel, null);
    }

    void Show(List<SerializedVariable> variables, List<Label> lines, Transform? panel, float? width)
    {
        foreach (var variable in variables)
        {
            var name = variable.name ?? "";
            var line = lines.FirstOrDefault(l => l.IsAlive && l.Name == name) ?? MakeLine(name, lines, panel, width);
            line.Text = name + " : " + variable.value;
        }
    }

    Label MakeLine(string name, List<Label> lines, Transform? panel, float? width)
    {
        var o = new SceneObject(name);
        o.SetParent(panel?.Object ?? Object);
        if (width is { } w) o.Transform.SizeDelta = o.Transform.SizeDelta with { X = w };
        var label = o.Add(new Label { Font = font, MinFontSize = SmallestText, Color = new Color(0, 0, 0, 1), Literal = true });
        lines.Add(label);
        return label;
    }
}
