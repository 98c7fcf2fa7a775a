using Quorlin.Engine;

/// <summary>A drag across the cover turns the carousel, as the arrows do, unless a sheet lies over the cover.</summary>
public sealed class CoverSwipe : Component
{
    public CoverUI? carousel;

    protected override void OnEnable() => SwipeDetector.OnSwipe += Turn;

    protected override void OnDisable() => SwipeDetector.OnSwipe -= Turn;

    // The same way as the other carousels of the game: a drag to the left shows the one before.
    void Turn(SwipeData swipe)
    {
        if (carousel is null || !Object.Run.Loop.Events.IsReachable(Object)) return;
        LookSlots.Swipe(swipe, () => carousel.LoadElement(false), () => carousel.LoadElement(true));
    }
}
