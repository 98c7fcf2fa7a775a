/*
 * Checks the order of a component's callbacks by having a nested component write each one to a
 * list while its scene object is created, switched off and on, and destroyed.
 */
using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

public sealed class SceneTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void An_object_lives_through_its_callbacks_in_order()
    {
        using var t = new TestRun();
        var recorder = new Recorder();
        var scene = t.Scene(build: s => s.Add(new SceneObject("A").With(recorder)));
        t.Frames();
        scene.Roots[0].SetActive(false);
        scene.Roots[0].SetActive(true);
        SceneObject.Destroy(scene.Roots[0]);
        t.Frames();
        // Being enabled again brings no second start, and the last frame stands before disable and
        // destroy because Destroy leaves the object running until the following frame tears it
        // down.
        Assert.Equal(["create", "enable", "start", "frame", "disable", "enable", "frame", "disable", "destroy"], recorder.Calls);
        Assert.False(recorder.IsAlive);
    }
}
