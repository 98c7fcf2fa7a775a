using System.CommandLine;
using Quorlin.Importer;

var contentOption = new Option<DirectoryInfo?>("--content") { Description = "The content folder, holding Assets/; by default content/ of this repository." };
var outOption = new Option<DirectoryInfo?>("--out") { Description = "Where the bundles and catalogue go; by default content/.build/." };

var build = new Command("build", "Turn the authored assets into bundles and a catalogue, redoing only what changed.") { contentOption, outOption };
build.SetAction(parse =>
{
    var content = parse.GetValue(contentOption)?.FullName ?? Repository.DefaultContent();
    if (content is null)
    {
        Console.Error.WriteLine("quorlin-author: error QA000: no --content given, and no repository found above this folder to take content/ from");
        return 2;
    }
    var output = parse.GetValue(outOption)?.FullName ?? Path.Combine(content, ".build");
    var result = new ContentBuilder(content, output, Console.Out).Build();
    foreach (var diagnostic in result.Diagnostics) Console.Error.WriteLine(diagnostic);
    return result.Succeeded ? 0 : 1;
});

var root = new RootCommand("Quorlin's authoring tool: builds the game's content.") { build };
return root.Parse(args).Invoke();
