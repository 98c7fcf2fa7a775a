/*
 * Checks scene files both ways: objects written as JSON and read back, templates with overrides
 * and references, and the errors for faulty files. The nested components and commands cover the
 * kinds of field a file can hold, and Types registers the names by which the JSON calls them.
 * SceneFile.Write turns roots into text; SceneFile.Read gives a file that can build roots, fill a
 * scene or be registered and loaded as one. References are stored as paths of object names, so
 * they may point to objects that come later, but need paths that lead to one object.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quorlin.Engine;

namespace Quorlin.Engine.Tests.Serialization;

public sealed class SceneFileTests
{
    /// <summary>
    /// Read is given this name to put before the line number in its errors; no such file is opened.
    /// </summary>
    const string FileName = "Episode1/scene.json";

    public sealed class Character : Component
    {
        public string DisplayName = "";
        public Color Tint = Color.White;
    }

    /// <summary>
    /// Being abstract, it cannot be created from the field's type; the JSON names the concrete
    /// class of each list item in $type.
    /// </summary>
    public abstract class Command;

    public sealed class Say : Command
    {
        public string Text = "";
        public Character? Who;
    }

    public sealed class Wait : Command
    {
        public float Seconds;
    }

    public enum Mood { Calm, Angry }

    /// <summary>
    /// Has no parameterless constructor and is no component; it is written and read through the
    /// Link in Types.
    /// </summary>
    public sealed class Picture(string key)
    {
        public string Key { get; } = key;
    }

    /// <summary>
    /// One member for each kind of value under test: a list of mixed types, references to a
    /// component and to an object, a linked asset, an enum, an array, a vector and a property. The
    /// delegate is left out when written.
    /// </summary>
    public sealed class Flowchart : Component
    {
        public List<Command> Commands = [];
        public Character? Speaker;
        public SceneObject? Backdrop;
        public Picture? Background;
        public Mood Mood;
        public string? Title;
        public int[] Counts = [];
        public Vector2 Offset;
        public float Speed { get; set; } = 1;
        public Action? Finished;
    }

    public sealed class Greeter : Component
    {
        public Character? Partner;
        public SceneObject? Door;
        public string Seen = "";

        /// <summary>
        /// Keeps what the references gave at the moment of creation. Had they been set later, Seen
        /// would be " by the ".
        /// </summary>
        protected internal override void OnCreate() => Seen = $"{Partner?.DisplayName} by the {Door?.Name}";
    }

    /// <summary>
    /// The names used for types in the JSON; one that is not registered, such as "Sya", is an
    /// error. The link's reader returns null for a key outside Stories/, and that is reported as an
    /// asset nothing is known by.
    /// </summary>
    static SceneTypes Types() => new SceneTypes()
        .Register<Flowchart>("Flowchart")
        .Register<Character>("Character")
        .Register<Greeter>("Greeter")
        .Register<Say>("Say")
        .Register<Wait>("Wait")
        .Link<Picture>("$asset",
            p => new JsonObject { ["$asset"] = p.Key },
            e => e.GetProperty("$asset").GetString() is { } key && key.StartsWith("Stories/", StringComparison.Ordinal) ? new Picture(key) : null);

    [Fact]
    public void A_scene_reads_back_to_the_same_objects_and_the_same_bytes()
    {
        using var t = new TestRun();
        var types = Types();
        // Kept in variables because the cast holds these components and the story refers to the
        // same instances.
        var ilya = new Character { DisplayName = "Ilya" };
        var twin = new Character { DisplayName = "Его близнец", Tint = new Color(1, 0.5f, 0.1f) };
        // Twins carries two Characters, so a reference to the second needs an index besides the
        // path and the type.
        var cast = new SceneObject("Cast").With(
            new SceneObject("Ilya").With(ilya),
            new SceneObject("Twins").With(new Character { DisplayName = "Zeph" }, twin));
        var story = new SceneObject("Story") { Tag = "Story" }.With(new Flowchart
        {
            Commands = [new Say { Text = "The oars bite", Who = ilya }, new Wait { Seconds = 1.5f }, new Say { Text = "Привет", Who = twin }],
            Speaker = ilya,
            Backdrop = cast,
            Background = new Picture("Stories/Zeph/Backgrounds/Harbour"),
            Mood = Mood.Angry,
            Counts = [3, 1],
            Offset = new(0.1f, -2),
            Speed = 0.25f,
            Enabled = false,
        });
        story.Transform.At(new(0, 1), new(1080, 300), new(0, -40));
        story.SetActive(false);

        // The story is written before the cast it refers to, so reading has to resolve references
        // to objects further on.
        var written = SceneFile.Write([story, cast], types);
        var roots = SceneFile.Read(FileName, written, types).BuildRoots();

        // Writing the rebuilt objects gives the same text, which also covers values not looked at
        // below, such as the tint and the offset.
        Assert.Equal(written, SceneFile.Write(roots, types));
        var flowchart = roots[0].GetComponent<Flowchart>()!;
        var readCast = roots[1];
        // Same instance, not an equal copy: the reference must lead to the component in the cast
        // that was read.
        Assert.Same(readCast.Find("Ilya")!.GetComponent<Character>(), flowchart.Speaker);
        Assert.Same(readCast, flowchart.Backdrop);
        Assert.Equal(["Say", "Wait", "Say"], flowchart.Commands.Select(c => c.GetType().Name));
        Assert.Same(readCast.Find("Twins")!.Components[1], ((Say)flowchart.Commands[2]).Who);
        Assert.Equal("Stories/Zeph/Backgrounds/Harbour", flowchart.Background!.Key);
        // False only if both are false, so the component's and the object's own switch are checked
        // together.
        Assert.False(flowchart.Enabled || roots[0].ActiveSelf);
        // The shapes authors meet when they open a file.
        Assert.Contains("\"Backdrop\": { \"$ref\": \"Cast\" }", written);
        Assert.Contains("\"Counts\": [3, 1]", written);
        Assert.Contains("\"Who\": { \"$ref\": \"Cast/Twins\", \"component\": \"Character\", \"index\": 1 }", written);
        Assert.Contains("\"Background\": { \"$asset\": \"Stories/Zeph/Backgrounds/Harbour\" }", written);
        Assert.Contains("\"$type\": \"Wait\"", written);
        Assert.Contains("\"Его близнец\"", written);
        Assert.DoesNotContain("Finished", written);
    }

    [Fact]
    public void Every_field_and_reference_is_set_before_the_first_object_comes_to_life()
    {
        using var t = new TestRun();
        // Templates are registered before the file is read, since it refers to both by name.
        Templates.Register("Stage", new Template("Stage", () => new SceneObject("Stage").With(new SceneObject("Canvas"), new SceneObject("Door").With(new Character()))));
        // "nobody" must be replaced by the override before OnCreate runs, or the greeter would see
        // it in place of "Ilya".
        Templates.Register("Actor", new Template("Actor", () => new SceneObject("Actor").With(new SceneObject("Face").With(new Character { DisplayName = "nobody" }))));
        // The greeter comes first and refers to an actor made after it, from a template, and to the stage's door.
        // The file also sets a field of the stage's own door, and writes a kind by its name.
        var file = SceneFile.Read(FileName, """
            { "format": 1, "template": "Stage",
              "overrides": [ { "path": "Door", "component": "Character", "fields": { "DisplayName": "Front door" } } ],
              "objects": [
              { "name": "Story", "components": [ { "type": "Flowchart", "fields": { "Mood": "Angry" } } ] },
              { "name": "Greeter", "parent": "Stage/Canvas",
                "components": [ { "type": "Greeter", "fields": {
                  "Partner": { "$ref": "Stage/Canvas/Ilya/Face" }, "Door": { "$ref": "Stage/Door" } } } ] },
              { "name": "Ilya", "parent": "Stage/Canvas", "template": "Actor",
                "overrides": [ { "path": "Face", "component": "Character", "fields": { "DisplayName": "Ilya" } } ] } ] }
            """, Types());
        t.Run.Loop.Scenes.Register("Episode1", file);

        var scene = SceneManager.LoadScene("Episode1");

        // Greeter and Ilya have Stage/Canvas as parent, so they are not roots. The stage comes
        // before the file's own objects.
        Assert.Equal(["Stage", "Story"], scene.Roots.Select(r => r.Name));
        // Seen was filled in OnCreate, so it proves that both references and the override were in
        // place by then, though Ilya stands after the greeter in the file.
        Assert.Equal("Ilya by the Door", scene.Roots[0].Find("Canvas/Greeter")!.GetComponent<Greeter>()!.Seen);
        Assert.Equal("Front door", scene.Roots[0].Find("Door")!.GetComponent<Character>()!.DisplayName);
        Assert.Equal(Mood.Angry, scene.Roots[1].GetComponent<Flowchart>()!.Mood);
    }

    /// <summary>
    /// Each row pairs a file with the whole error text. Lines count from 1 at the first line of the
    /// JSON, so "Sya" in the fourth line of the first row gives (4). Rows with several faults
    /// expect one line for each, in the order they stand in the file.
    /// </summary>
    [Theory]
    [InlineData("""
        { "format": 1, "objects": [
          { "name": "Flowchart", "children": [
            { "name": "Block 3",
              "components": [ { "type": "Sya" } ] } ] } ] }
        """, """
        Episode1/scene.json(4): error: unknown component type "Sya" in object "Flowchart/Block 3"
        """)]
    [InlineData("""
        { "format": 1, "objects": [ { "name": "Story", "components": [ { "type": "Flowchart", "fields": {
          "Commands": [ { "$type": "Wait" },
                        { "$type": "Sya", "Text": "Hi" } ],
          "Speaker": { "$ref": "Cast/Ilja" } } } ] } ] }
        """, """
        Episode1/scene.json(3): error: unknown type "Sya" in field "Commands[1]" of Flowchart in object "Story"
        Episode1/scene.json(4): error: no object "Cast/Ilja" for field "Speaker" of Flowchart in object "Story"
        """)]
    [InlineData("""
        { "format": 1, "objects": [ { "name": "Story", "components": [ { "type": "Flowchart", "fields": {
          "Comands": [],
          "Background": { "$asset": "Backgrounds/Harbour" },
          "Speed": "fast" } } ] } ] }
        """, """
        Episode1/scene.json(2): error: Flowchart in object "Story" has no field "Comands"
        Episode1/scene.json(3): error: nothing is known by { "$asset": "Backgrounds/Harbour" }, for field "Background" of Flowchart in object "Story"
        Episode1/scene.json(4): error: expected a number for field "Speed" of Flowchart in object "Story", found "fast"
        """)]
    [InlineData("""
        { "format": 1, "overrides": [],
          "objects": [ { "name": "Story", "components": [ { "type": "Flowchart", "fields": { "Mood": "Sad" } } ] } ] }
        """, """
        Episode1/scene.json(1): error: overrides in a file without a stage template have nothing to override
        Episode1/scene.json(2): error: expected a whole number or one of Calm, Angry for field "Mood" of Flowchart in object "Story", found "Sad"
        """)]
    [InlineData("""
        { "format": 1, "objects": [
          { "tag": "Nameless" } ] }
        """, """
        Episode1/scene.json(2): error: missing key "name" in an object in the file
        """)]
    [InlineData("""
        {
          "format": 2, "objects": [] }
        """, """
        Episode1/scene.json(2): error: format 2 is newer than this game reads (1); update the game
        """)]
    [InlineData("""
        { "format": 1, "objects": [
          { "name": "Story"
            "tag": "Story" } ] }
        """, """
        Episode1/scene.json(3): error: the JSON is malformed: '"' is invalid after a value. Expected either ',', '}', or ']'
        """)]
    public void A_faulty_file_is_refused_with_every_fault_by_file_and_line_and_nothing_is_built(string json, string expected)
    {
        using var t = new TestRun();
        var scene = t.Scene();

        // Read and Build share the lambda, so the test does not depend on which of them finds the
        // fault.
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Read(FileName, json, Types()).Build(scene));

        Assert.Equal(expected, e.Message);
        // A fault must be found before any object is added, or the scene would be left half
        // filled.
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void A_reference_that_two_objects_would_answer_is_refused_when_written()
    {
        using var t = new TestRun();
        var second = new Character();
        // Both children have the path Cast/Ilya. A file could not tell them apart, so a reference
        // to the second might come back as the first.
        var cast = new SceneObject("Cast").With(new SceneObject("Ilya").With(new Character()), new SceneObject("Ilya").With(second));
        var story = new SceneObject("Story").With(new Flowchart { Speaker = second });

        // Refused while writing, so the ambiguous file is never produced.
        var e = Assert.Throws<InvalidOperationException>(() => SceneFile.Write([story, cast], Types()));

        Assert.Contains("field \"Speaker\" of Flowchart in object \"Story\"", e.Message);
        Assert.Contains("\"Cast/Ilya\", but an earlier object has that path", e.Message);
    }
}
