using System.Globalization;
using System.Numerics;
using Quorlin.Engine;

/// <summary>Turns an object about its upright axis, a hundred degrees a second; flat on the screen, it narrows and widens as a coin does.</summary>
public sealed class Rotate : Component
{
    const float DegreesPerSecond = 100;

    public Vector3 angle;
    float _width = 1;

    protected override void OnStart()
    {
        angle = new Vector3(0, 0, Transform.Rotation);
        _width = Transform.LocalScale.X;
    }

    protected override void OnFrame()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.Rotation = angle.Z;
        Transform.LocalScale = Transform.LocalScale with { X = _width * MathF.Cos(angle.Y * MathF.PI / 180) };
    }
}

/// <summary>Spins an object steadily from upright each time it is shown.</summary>
public sealed class AnimRotator : Component
{
    public float speed = 180;
    public Vector3 axis = new(0, 0, 1);
    public Transform? _rectTransform;

    protected override void OnEnable()
    {
        _rectTransform ??= Transform;
        _rectTransform.Rotation = 0;
    }

    protected override void OnFrame()
    {
        if (_rectTransform is not null) _rectTransform.Rotation += speed * axis.Z * Time.DeltaTime;
    }
}

/// <summary>Scrolls a picture sideways for ever; the picture is laid twice side by side, so the seam never shows.</summary>
public sealed class ScrollingBackground : Component
{
    public float scrollSpeed = 1;
    public float offset;
    public Transform? material;

    protected override void OnStart() => material ??= Object.Children.FirstOrDefault()?.Transform;

    protected override void OnFrame()
    {
        offset = (offset + Time.DeltaTime * scrollSpeed / 10) % 1;
        if (material is null) return;
        var width = material.Size.X / 2;
        material.LocalPosition = material.LocalPosition with { X = -offset * width };
    }
}

/// <summary>Shows its children one after another, each for a moment, as frames of a film.</summary>
public sealed class BGAnimator : Component
{
    public float timer = 0.1f;
    public float m_countdown;
    public List<SceneObject> childs = [];
    public int m_index;
    public bool m_active;

    protected override void OnCreate()
    {
        foreach (var child in Object.Children)
        {
            childs.Add(child);
            child.SetActive(false);
            Log.Info(child.Name);
        }
    }

    protected override void OnFrame()
    {
        if (childs.Count == 0) return;
        try
        {
            if (!m_active)
            {
                childs[m_index].SetActive(true);
                m_active = true;
                m_countdown = timer;
                Log.Info("1");
                return;
            }
            m_countdown -= Time.DeltaTime;
            if (m_countdown > 0) return;
            m_countdown = timer;
            childs[m_index].SetActive(false);
            m_index = (m_index + 1) % childs.Count;
            Log.Info("m_index" + m_index.ToString(CultureInfo.InvariantCulture));
            childs[m_index].SetActive(true);
        }
        catch (Exception e)
        {
            // A decoration: a frame removed from under the film, or anything else, only skips a beat.
            Log.Warning(e.Message);
        }
    }

    public void SetActive(SceneObject obj) { }
}

/// <summary>One breathing object: how faint it gets and how long a breath takes.</summary>
public record struct AnimationSpeed(SceneObject? go, float minAlpha, float maxAlpha, float time);

/// <summary>Makes each target breathe: fade to its faintest and back, for ever.</summary>
public sealed class BGAnimator2 : Component
{
    public List<AnimationSpeed> animationTargets = [];

    protected override void OnStart()
    {
        foreach (var target in animationTargets)
        {
            if (target.go is null) continue;
            var group = target.go.GetComponent<CanvasGroup>() ?? target.go.Add(new CanvasGroup());
            Tweens.Alpha(group, target.minAlpha, target.time).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}

/// <summary>Adds growing dots to a text, one a beat, then starts again: "Loading", "Loading.", "Loading..".</summary>
public sealed class AnimDotToText : Component
{
    public int dotCount = 3;
    public float dotSpeed = 1;
    public string dotString = ".";
    public Label? _text;
    public string _textBuffer = "";
    public string _addedText = "";
    public float _counter;

    protected override void OnCreate() => _text = GetComponent<Label>();

    protected override void OnEnable()
    {
        _textBuffer = _text?.Text ?? "";
        _addedText = "";
        _counter = 0;
    }

    protected override void OnFrame()
    {
        _counter += Time.DeltaTime;
        if (_counter < dotSpeed) return;
        _addedText = _addedText.Length < dotCount * dotString.Length ? _addedText + dotString : "";
        if (_text is not null) _text.Text = _textBuffer + _addedText;
        _counter = 0;
    }

    /// <summary>Changes the text the dots follow.</summary>
    public void SetText(string text)
    {
        _textBuffer = text;
        if (_text is not null) _text.Text = text + _addedText;
    }
}

/// <summary>Colours along a line from 0 to 1, blended between the stops.</summary>
public sealed class Gradient
{
    public List<(float At, Color Color)> stops = [];

    public Color Evaluate(float t)
    {
        if (stops.Count == 0) return Color.White;
        var sorted = stops.OrderBy(s => s.At).ToList();
        if (t <= sorted[0].At) return sorted[0].Color;
        for (var i = 1; i < sorted.Count; i++)
        {
            var (a, b) = (sorted[i - 1], sorted[i]);
            if (t > b.At) continue;
            var k = (t - a.At) / Math.Max(b.At - a.At, 1e-6f);
            return new Color(a.Color.R + (b.Color.R - a.Color.R) * k, a.Color.G + (b.Color.G - a.Color.G) * k, a.Color.B + (b.Color.B - a.Color.B) * k, a.Color.A + (b.Color.A - a.Color.A) * k);
        }
        return sorted[^1].Color;
    }
}

/// <summary>Colours a filling bar by how full it is.</summary>
public sealed class ImageFillGradient : Component
{
    public Gradient _gradient = new();
    public Image? _image;

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnFrame()
    {
        if (_image is not null) _image.Color = _gradient.Evaluate(_image.FillAmount);
    }
}

/// <summary>Plays its sound while shown.</summary>
public sealed class TickTack : Component
{
    public AudioSource? m_source;

    protected override void OnCreate() => m_source = GetComponent<AudioSource>();

    protected override void OnEnable() => m_source?.Play();

    protected override void OnDisable() => m_source?.Stop();
}
