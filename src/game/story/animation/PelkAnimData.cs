using System.Numerics;
using Quorlin.Engine;
using Tavrin;

namespace Pelk;

/// <summary>Where one character's portrait rests and hides on its say dialog, and the tweens that move it between the two.</summary>
public sealed class PelkAnimData
{
    const float ShowFromAlpha = 0.9f;

    public ICharacterDrawer? drawer;
    public Transform rt;
    public Image? ci;
    public CharacterDialogElements cde;
    public Vector2 characterPos;
    public Vector2 holderPos;
    public Vector2 characterScale;
    public Color characterColor;

    public PelkAnimData(Transform rt, CharacterDialogElements cde, ICharacterDrawer? drawer, Vector2 holderPos)
    {
        this.rt = rt;
        this.cde = cde;
        this.drawer = drawer;
        this.holderPos = holderPos;
        ci = rt.Object.GetComponent<Image>();
        characterPos = cde.anchoredPos;
        characterScale = rt.LocalScale;
        characterColor = ci?.Color ?? Color.White;
    }

    /// <summary>Slides the portrait in from its hiding place, drawn afresh, and calls back when it has arrived.</summary>
    public Tween Show(float time, Action cdeDraw, Action onComplete)
    {
        cde.Object.SetActive(true);
        rt.LocalPosition = holderPos;
        cdeDraw();
        if (ContentGroup() is { } group)
        {
            group.Alpha = ShowFromAlpha;
            Tweens.Alpha(group, 1, time);
        }
        return Tweens.Move(rt, characterPos, time).OnComplete(onComplete);
    }

    public Tween Hide(float time, Action onComplete) => Tweens.Move(rt, holderPos, time).OnComplete(onComplete);

    public void Reset()
    {
        Log.Info("Anim reset");
        rt.LocalPosition = characterPos;
        rt.LocalScale = characterScale;
        if (ci is not null) ci.Color = characterColor;
    }

    public void SetAlpha(float time, float val, bool resetOnComplete, Action onComplete)
    {
        Log.Info("Anim alpha");
        if (ci is null)
        {
            Finish(resetOnComplete, onComplete);
            return;
        }
        Tweens.Alpha(ci, val, time).OnComplete(() => Finish(resetOnComplete, onComplete));
    }

    public void SetColor(float time, Color val, bool resetOnComplete, Action onComplete)
    {
        Log.Info("Anim color");
        if (ci is null)
        {
            Finish(resetOnComplete, onComplete);
            return;
        }
        Tweens.Color(ci, val, time).OnComplete(() => Finish(resetOnComplete, onComplete));
    }

    void Finish(bool reset, Action onComplete)
    {
        onComplete();
        if (reset) Reset();
    }

    // The layers fade as one, so they need a group of their own over them.
    CanvasGroup? ContentGroup()
    {
        if (cde.content is not { } content) return null;
        return content.Object.GetComponent<CanvasGroup>() ?? content.Object.Add(new CanvasGroup());
    }
}
