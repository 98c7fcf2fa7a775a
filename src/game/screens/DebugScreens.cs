using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The developer panels, shown only when the game is started for debugging: the log, the story's variables and the record's reset.</summary>
public static class DebugScreens
{
    public static bool Enabled => Quorlin.Game.Shell.GameBoot.Options.Value.Debug;

    /// <summary>The panels over a menu: the record's reset and the log.</summary>
    public static SceneObject Menu()
    {
        var id = Small("User Id");
        var reset = Tiny("Reset Save", "DebugReset");
        var offline = Tiny("Go Offline", "DebugOffline");
        var add = Tiny("Heart Up", "DebugHeartUp");
        var take = Tiny("Heart Down", "DebugHeartDown");
        var resetSave = new ResetSaveData { memmoryAlloc = id.GetComponent<Label>() };
        reset.GetComponent<Button>()!.OnClick.AddListener(resetSave.ResetSave);
        offline.GetComponent<Button>()!.OnClick.AddListener(resetSave.GoOffline);
        add.GetComponent<Button>()!.OnClick.AddListener(() => resetSave.ModifyEnergy(true));
        take.GetComponent<Button>()!.OnClick.AddListener(() => resetSave.ModifyEnergy(false));
        var save = Tiny("Save Game", "DebugSave");
        var saveGame = new UISaveGame();
        save.GetComponent<Button>()!.OnClick.AddListener(saveGame.SaveGame);
        var panel = Panel("Debug", 620, 200).With(id, Row(reset, offline), Row(add, take), Row(save)).With(resetSave, saveGame, new SaveDataReset());
        return Layer("Debug Panels", sortOrder: 700).With(panel);
    }

    /// <summary>The log of what the story serialized; it outlives the menu, so it is made once for the run.</summary>
    public static SceneObject? Log()
    {
        if (SceneObject.FindFirst<DebugPanel>(includeInactive: true) is not null) return null;
        var log = Small("Log");
        var layer = Layer("Debug Log", sortOrder: 700).With(Panel("Debug Log", 620, 1400).With(log));
        layer.Add(new DebugPanel { logText = log.GetComponent<Label>() });
        return layer;
    }

    /// <summary>The panels over a story: its saved variables and resume block, and the live variables beside the episode's start.</summary>
    /// <remarks>The layer outlives the episode, so it is a scene root of its own; it shows only while an episode is on.</remarks>
    public static SceneObject Story()
    {
        var saved = Small("Saved Variables").With(new DebugVariables());
        var live = new SceneObject("Story Variables").With(new ColumnLayout { Spacing = 4, StretchCross = true }, new ContentFit { Vertical = true });
        var start = new SceneObject("Episode Start").With(new ColumnLayout { Spacing = 4, StretchCross = true }, new ContentFit { Vertical = true });
        var panel = Panel("Story Debug", 520, 700).With(saved, live, start);
        return Layer("Story Debug", sortOrder: 700).With(panel)
            .With(new StoryDebugger { storyVarPanel = live.Transform, seriesVarPanel = start.Transform, font = Theme.ControlFont });
    }

    /// <summary>Put on an episode's stage: the first stage of the run brings the story panels, which then stay for the run.</summary>
    public static SceneObject StoryHost() => new SceneObject("Story Debug Host").With(new StoryDebugHost());

    sealed class StoryDebugHost : Component
    {
        protected override void OnCreate()
        {
            if (SceneObject.FindFirst<StoryDebugger>(includeInactive: true) is not null) return;
            (Object.Scene ?? SceneManager.ActiveScene)?.Add(Story());
        }
    }

    static SceneObject Panel(string name, float width, float top)
    {
        var panel = Node(name, t => { t.At(new Vector2(0, 0), new Vector2(width, 300), new Vector2(Theme.Margin, top)); t.Pivot = Vector2.Zero; })
            .With(new Shape { Color = Color.Hex("#fbf4e6d0"), CornerRadius = 20 }, new ColumnLayout { Spacing = 8, ChildAlignment = Align.TopLeft, StretchCross = true }.Padding(20), new ContentFit { Vertical = true });
        return panel;
    }

    static SceneObject Small(string name) =>
        new SceneObject(name).With(new Label { Font = Theme.ControlFont, FontSize = 24, Weight = 600, Alignment = Align.TopLeft, Color = Theme.Ink, Literal = true, MinFontSize = 14 }, new ContentFit());

    static SceneObject Tiny(string name, string key)
    {
        var button = SecondaryButton(name, key, 270, 100);
        button.GetComponentInChildren<Label>()!.FontSize = 28;
        return button;
    }

    static SceneObject Row(params SceneObject[] items) =>
        new SceneObject("Row").With(new RowLayout { Spacing = 12, ChildAlignment = Align.Left, StretchCross = false }, new LayoutElement { PreferredHeight = 100 }).With(items);
}
