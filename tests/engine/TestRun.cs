using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

/// <summary>A run of the engine on a stepped clock, bound to the test's thread.</summary>
public sealed class TestRun : IDisposable
{
    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    public MemoryLogSink Log { get; } = new();
    public Run Run { get; }

    public TestRun(Content? content = null)
    {
        Run = new Run(new RunHost { Clock = Clock, Log = Log, Random = new Random(7), Content = content });
        Run.Enter();
    }

    /// <summary>Steps frames of 1/60 s until the given game time has passed.</summary>
    public void Frames(int count = 1, float seconds = 1 / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(seconds));
            Run.Frame(TimeSpan.FromSeconds(seconds));
        }
    }

    public Scene Scene(string name = "Test", Action<Scene>? build = null)
    {
        Run.Loop.Scenes.Register(name, new CodeScene(build ?? (_ => { })));
        return SceneManager.LoadScene(name);
    }

    public void Dispose() => Run.Dispose();
}
