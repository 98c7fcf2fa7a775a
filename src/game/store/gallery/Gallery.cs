using Quorlin.Engine;

/// <summary>The story's cut-scene pictures; a picture's position is its gallery index.</summary>
public sealed class Gallery
{
    public List<Sprite?> _cutscenes = [];

    public Sprite? GetSprite(int id) => id >= 0 && id < _cutscenes.Count ? _cutscenes[id] : null;
}

/// <summary>One tile of the gallery: the picture, under a lock until the story has shown it.</summary>
public sealed class GalleryElement : Component
{
    public Image? _cutsceneImage;
    public SceneObject? _lockedImage;
    public Button? button;

    public bool IsLocked { get; private set; }

    public void LoadElement(Sprite? sprite, bool isLocked)
    {
        IsLocked = isLocked;
        if (_cutsceneImage is not null)
        {
            _cutsceneImage.Sprite = sprite;
            _cutsceneImage.PreserveAspect = true;
            // A tile that crops its picture to fill it needs the picture's own shape to crop from.
            if (_cutsceneImage.GetComponent<AspectFitter>() is { } fitter && sprite is not null) fitter.AspectRatio = sprite.Aspect;
        }
        _lockedImage?.SetActive(isLocked);
        if (button is not null) button.Interactable = !isLocked && sprite is not null;
    }
}

/// <summary>The gallery screen: a tile for every picture, built the first time it opens.</summary>
public sealed class GalleryUI : Component
{
    public SceneObject? _content;
    public Gallery _gallery = new();
    public Template? _galleryElementPrefab;
    /// <summary>Where an unlocked picture opens over the whole screen.</summary>
    public GalleryViewer? viewer;

    protected override void OnEnable()
    {
        if (_content is null || _galleryElementPrefab is null || _content.Children.Count > 0) return;
        for (var i = 0; i < _gallery._cutscenes.Count; i++)
        {
            var locked = Player.Instance.IsSceneLocked(i);
            var tile = _galleryElementPrefab.Instantiate<GalleryElement>(_content);
            var sprite = _gallery._cutscenes[i];
            tile.LoadElement(sprite, locked);
            tile.button?.OnClick.AddListener(() => viewer?.Open(sprite));
        }
    }

    public void Generate() { }
}

/// <summary>A picture from the gallery over the whole screen; a tap closes it.</summary>
public sealed class GalleryViewer : Component
{
    public Image? picture;

    public void Open(Sprite? sprite)
    {
        if (sprite is null || picture is null) return;
        picture.Sprite = sprite;
        if (picture.GetComponent<AspectFitter>() is { } fitter) fitter.AspectRatio = sprite.Aspect;
        Object.SetActive(true);
    }

    public void Close() => Object.SetActive(false);
}

/// <summary>Opens a gallery picture for good when its cut-scene object is shown in a story.</summary>
public sealed class CutsceneUnlock : Component
{
    public int index;

    protected override void OnEnable()
    {
        if (Player.Existing?.HasProfile != true) return;
        Player.Instance.UnlockScene(index);
    }
}
