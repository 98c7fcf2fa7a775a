using Quorlin.Engine;

/// <summary>One scene request carried across the loading scene: the scene, its story's cover, and the hearts to take.</summary>
public static class CoverSave
{
    static readonly RunLocal<(string Scene, string Warderobe, string Cover, int Coint)> s_request = new(() => ("", "", "", 0));

    public static string Scene { get => s_request.Value.Scene; set => s_request.Value = s_request.Value with { Scene = value }; }
    public static string Warderobe { get => s_request.Value.Warderobe; set => s_request.Value = s_request.Value with { Warderobe = value }; }
    public static string Cover { get => s_request.Value.Cover; set => s_request.Value = s_request.Value with { Cover = value }; }
    public static int Coint { get => s_request.Value.Coint; set => s_request.Value = s_request.Value with { Coint = value }; }
}

/// <summary>The loading screen of one story: its cover picture, title, tips and bar.</summary>
public sealed class LoadCover
{
    public string scenePrefix = "";
    public List<string> loadingTips = [];
    public Sprite? loadingScreenCover;
    public Sprite? loadingBarEmpty;
    public Sprite? loadingBarFull;

    public string ScenePrefix => scenePrefix;
    public List<string> LoadingTips => loadingTips;
    public Sprite? LoadingScreenCover => loadingScreenCover;
    public Sprite? LoadingBarEmpty => loadingBarEmpty;
    public Sprite? LoadingBarFull => loadingBarFull;
}

/// <summary>The loading covers the loading scene knows.</summary>
public sealed class LoadCovers : Component
{
    public List<LoadCover> covers = [];

    public int CoversCount => covers.Count;

    public LoadCover GetCover(int id) => covers[id];
}

public enum ESceneState { NONE = 0, DOWNLOADING = 1, LOADING = 2 }

/// <summary>Shows a random tip, a new one every few seconds of unpaused time.</summary>
public sealed class LoadingTip
{
    public float timer = 5;
    public List<int> m_usedIDs = [];
    public int m_currentID;
    public float m_countdown;
    public List<string> tips;
    public List<int> m_usedID = [];
    public Label? text;

    public LoadingTip(Label? _text, List<string> _tips, float duration = 5)
    {
        timer = m_countdown = duration;
        text = _text;
        tips = _tips;
        Draw();
        Show();
    }

    void Draw()
    {
        m_countdown = timer;
        m_currentID = tips.Count == 0 ? 0 : Clock.Random.Next(tips.Count);
        m_usedID.Add(m_currentID);
    }

    void Show()
    {
        if (text is not null && m_currentID < tips.Count) text.Text = Localization.GetOrKey(tips[m_currentID]);
    }

    public void SubstractTime(float time)
    {
        m_countdown -= time;
        if (m_countdown > 0) return;
        Draw();
        Show();
    }
}
