/*
 * Builds the achievement list on screen from AchievmentSystem and keeps its rows current. Enabling
 * the screen makes the rows once, under the root of their category, and a header's tap shows or
 * hides its content and raises an event that AchievmentsUI hears while enabled. A row listens to
 * the system's step and completion events from its first Load until it is destroyed, and finds its
 * own by list index, so progress needs no rebuild. AchievmentUIElement subscribes to nothing: it
 * shows a record as it stands when LoadElement is called.
 */
using System.Globalization;
using Quorlin.Engine;

/// <summary>The achievements by category, each with its progress; the categories open collapsed.</summary>
public sealed class AchievmentsUI : Component
{
    /// <summary>
    /// Starts with an empty delegate, so raising the event needs no null check even when nobody
    /// listens.
    /// </summary>
    static readonly RunLocal<Action<bool>> s_changeState = new(() => delegate { });

    public static event Action<bool> OnUIChangeState { add => s_changeState.Value += value; remove => s_changeState.Value = (s_changeState.Value - value)!; }

    public Template? achievGO;
    public SceneObject? contentRoot;
    public List<SceneObject> categoriesRoot = [];
    /// <summary>The header of each category, in the same order; a category with no achievements shows none.</summary>
    public List<SceneObject> categoryHeaders = [];

    protected override void OnEnable()
    {
        // The rows are built before the event is raised, so its listeners find them in place.
        Build();
        s_changeState.Value(true);
        AchievmentUICategory.CallForUpdateLayout += OnLayoutUpdate;
    }

    protected override void OnDisable()
    {
        // Build returns early once there are rows, so hiding the roots here is what makes the next
        // opening start collapsed.
        foreach (var root in categoriesRoot) root.SetActive(false);
        s_changeState.Value(false);
        AchievmentUICategory.CallForUpdateLayout -= OnLayoutUpdate;
    }

    void Build()
    {
        var list = AchievmentSystem.Instance.GetAchievments();
        if (list.Count == 0 || achievGO is null || categoriesRoot.Count == 0) return;
        // Rows under the first root mark the list as built. That root belongs to GLOBAL, whose
        // value is 0, so it relies on the list holding a global achievement.
        if (categoriesRoot[0].Children.Count > 0) return;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var index = (int)a.category;
            // An achievement whose category has no root gets no row. The index i still counts it,
            // so the later rows keep their true list index as their id.
            if (index < 0 || index >= categoriesRoot.Count) continue;
            achievGO.Instantiate<AchievElement>(categoriesRoot[index])
                .Load(a.achievName, a.achievDescription, a.achievCurrentSteps, a.achievTotalSteps, a.achievReward, i, a.achievImage);
        }
        foreach (var root in categoriesRoot) root.SetActive(false);
        // Runs after the rows are made, because a header shows only if its root has children. The
        // shorter of the two lists sets the end.
        for (var i = 0; i < categoryHeaders.Count && i < categoriesRoot.Count; i++) categoryHeaders[i].SetActive(categoriesRoot[i].Children.Count > 0);
    }

    // Layout follows its children on its own; the log keeps the order of events readable.
    public void OnLayoutUpdate()
    {
        foreach (var _ in categoriesRoot) Log.Info("CONTENT LAYOUT UPDATE");
    }
}

/// <summary>A category's header: a tap opens or closes its rows.</summary>
public sealed class AchievmentUICategory : Component
{
    static readonly RunLocal<Action> s_update = new(() => delegate { });

    public static event Action CallForUpdateLayout { add => s_update.Value += value; remove => s_update.Value = (s_update.Value - value)!; }

    public SceneObject? _categoryContent;
    public SceneObject? _root;
    public SceneObject? myRoot;
    /// <summary>The header's arrow: it points at the rows while they are open.</summary>
    public SceneObject? chevron;

    protected override void OnCreate() => myRoot = Object.Parent;

    protected override void OnFrame()
    {
        // Read from the content itself on each frame, so the arrow also turns back when something
        // other than a tap hides the rows. Missing content counts as closed.
        if (chevron is not null) chevron.Transform.Rotation = _categoryContent?.ActiveSelf == true ? 90 : 0;
    }

    public void TogglePanel()
    {
        if (_categoryContent is null) return;
        // Flips the content's own flag, not its visibility in the hierarchy, so a hidden parent
        // does not upset the toggle.
        _categoryContent.SetActive(!_categoryContent.ActiveSelf);
        s_update.Value();
    }
}

/// <summary>One achievement in the list: its name, what to do, how far along, and the prize.</summary>
public sealed class AchievElement : Component
{
    public Color completeColor = Color.Black;
    public Label? _header;
    public Label? _description;
    public Label? _progress;
    public Label? _reward;
    public Image? _icon;
    public int _id;
    bool _listening;

    public void Load(string header, string description, int currentProgress, int maxProgress, int reward, int id, Sprite? icon = null)
    {
        _id = id;
        // A row may be loaded again; the flag keeps it from subscribing twice and redrawing twice
        // for one event.
        if (!_listening)
        {
            AchievmentSystem.OnAchievmentStep += Redraw;
            AchievmentSystem.OnAchievmentComplete += Redraw;
            _listening = true;
        }
        if (_icon is not null) _icon.Sprite = icon;
        Fill(header, description, currentProgress, maxProgress, reward);
    }

    void Fill(string header, string description, int current, int max, int reward)
    {
        if (_header is not null) _header.Text = Localization.GetOrKey(header);
        if (_description is not null) _description.Text = Localization.GetOrKey(description);
        if (_progress is not null) _progress.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", current, max);
        // A completed achievement has −1 steps, so the line above has just written \"-1 / 10\" for
        // a target of 10, and the tick replaces it. With 3 steps the text stays \"3 / 10\" and the
        // colour is left alone.
        if (current < 0)
        {
            if (GetComponent<Shape>() is { } face) face.Color = completeColor;
            if (_progress is not null) _progress.Text = "✓";
        }
        if (_reward is not null) _reward.Text = string.Format(CultureInfo.InvariantCulture, "{0}", reward);
    }

    /// <summary>
    /// Hears the events of all achievements and acts on its own. On completion the system sets the
    /// steps to −1 before raising the event, so Fill takes the completed branch. The icon stays as
    /// Load set it.
    /// </summary>
    public void Redraw(int id)
    {
        if (id != _id) return;
        var a = AchievmentSystem.Instance.GetAchievment(id);
        Fill(a.achievName, a.achievDescription, a.achievCurrentSteps, a.achievTotalSteps, a.achievReward);
    }

    protected override void OnDestroy()
    {
        // The events are static and would keep calling a destroyed row. A row that was never
        // loaded has nothing to remove.
        if (!_listening) return;
        AchievmentSystem.OnAchievmentStep -= Redraw;
        AchievmentSystem.OnAchievmentComplete -= Redraw;
    }
}

/// <summary>Another way to show one achievement, with a progress bar and a mark once it is done.</summary>
public sealed class AchievmentUIElement : Component
{
    public Label? name;
    public Label? description;
    public Image? image;
    public Slider? slider;
    public Label? progressText;
    public SceneObject? completedImage;
    public Label? rewardText;

    public void LoadElement(Achievment record)
    {
        if (name is not null) name.Text = Localization.GetOrKey(record.achievName);
        if (description is not null) description.Text = Localization.GetOrKey(record.achievDescription);
        if (image is not null) { image.Sprite = record.achievImage; image.PreserveAspect = true; }
        slider?.Object.SetActive(record.achievTotalSteps > 1);
        // Must come before the state is read below: −1 steps alone is enough to count as
        // completed, and the record itself is updated to match.
        if (record.achievCurrentSteps == -1)
        {
            Log.Info("Wut");
            record.eState = EAchievState.COMPLETED;
        }
        var done = record.eState == EAchievState.COMPLETED;
        completedImage?.SetActive(done);
        if (done)
        {
            slider?.SetValueWithoutNotify(1);
            // The stored count is −1 by now, so the target stands in for both numbers: a target of
            // 4 reads \"4 / 4\".
            Progress(record.achievTotalSteps, record.achievTotalSteps);
            Log.Info("Completed" + record.achievName);
        }
        else
        {
            // The cast comes before the division, so 1 of 4 gives 0.25 and not 0. A target of zero
            // leaves the bar empty instead of dividing by it.
            slider?.SetValueWithoutNotify(record.achievTotalSteps == 0 ? 0 : (float)record.achievCurrentSteps / record.achievTotalSteps);
            Progress(record.achievCurrentSteps, record.achievTotalSteps);
        }
        if (rewardText is not null) rewardText.Text = record.achievReward.ToString(CultureInfo.InvariantCulture);
    }

    void Progress(int current, int total)
    {
        if (progressText is not null) progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", current, total);
    }
}
