using Quorlin.Engine;

/// <summary>A dot for every cover of the carousel, the one shown lit, as the pages of a book are counted.</summary>
public sealed class CoverPages : Component
{
    const float Dim = 0.35f;

    public CoverUI? carousel;
    public Template? dot;

    readonly List<SceneObject> _dots = [];
    int _shown = -1;

    protected override void OnFrame()
    {
        if (carousel?.covers is not { } covers || dot is null) return;
        if (covers.CoversCount != _dots.Count)
        {
            foreach (var old in _dots) SceneObject.Destroy(old);
            _dots.Clear();
            for (var i = 0; i < covers.CoversCount; i++) _dots.Add(dot.Instantiate(Object));
            foreach (var made in _dots) made.SetActive(true);
            _shown = -1;
        }
        if (carousel.storyID == _shown) return;
        _shown = carousel.storyID;
        for (var i = 0; i < _dots.Count; i++)
            if (_dots[i].GetComponent<Graphic>() is { } face) face.Alpha = i == _shown ? 1 : Dim;
    }
}
