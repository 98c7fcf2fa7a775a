/*
 * Defines four commands, build, outline, convert and commands, and hands the arguments to the
 * parser, which runs the chosen command's action and returns its number as the exit code. Each
 * action resolves its paths, leaves the work to one class and prints what comes back, with
 * problems on standard error so that a listing on standard output stays clean to pipe. In these
 * actions 2 means an input was missing and no work began, and 1 means the work ran but reported
 * errors.
 */
using System.CommandLine;
using Quorlin.Importer;

var contentOption = new Option<DirectoryInfo?>("--content") { Description = "The content folder, holding Assets/; by default content/ of this repository." };
var outOption = new Option<DirectoryInfo?>("--out") { Description = "Where the bundles and catalogue go; by default content/.build/." };

var build = new Command("build", "Import the episode scripts, then turn the authored assets into bundles and a catalogue, redoing only what changed.") { contentOption, outOption };
build.SetAction(parse =>
{
    var content = parse.GetValue(contentOption)?.FullName ?? Repository.DefaultContent();
    if (content is null) return NoContent();
    // The default output follows the content folder in use: with --content /a and no --out it is
    // /a/.build, not the repository's own.
    var output = parse.GetValue(outOption)?.FullName ?? Path.Combine(content, ".build");
    var result = new ContentBuilder(content, output, Console.Out).Build();
    // Printed before the result is looked at, so diagnostics of a successful build are shown too.
    foreach (var diagnostic in result.Diagnostics) Console.Error.WriteLine(diagnostic);
    return result.Succeeded ? 0 : 1;
});

var scriptArgument = new Argument<FileInfo>("SCRIPT") { Description = "An episode script: a JSON array of lines." };
var aliasesOption = new Option<FileInfo?>("--aliases") { Description = "The speaker alias list, one \"alias:id\" a line; by default the aliases.txt of the story the script lies in." };
var pictureOption = new Option<FileInfo?>("--picture") { Description = "Also draw the blocks at their laid-out places, with their connections, into this PNG." };
var outline = new Command("outline", "Import a bare script with no art and list, block by block, the commands it makes.") { scriptArgument, aliasesOption, pictureOption };
outline.SetAction(parse =>
{
    var script = parse.GetValue(scriptArgument)!;
    var aliases = parse.GetValue(aliasesOption);
    // The pattern is false for null, so leaving out --aliases passes here; when both files are
    // missing, the message names the script.
    if (!script.Exists || aliases is { Exists: false })
    {
        Console.Error.WriteLine($"quorlin-author: error QA000: no file \"{(script.Exists ? aliases! : script).FullName}\"");
        return 2;
    }
    // With no alias list given, the script's own path has to lead to a story, so this is settled
    // before any import starts.
    if (aliases is null && StoryImport.StoryOf(script.FullName) is null)
    {
        Console.Error.WriteLine($"quorlin-author: error QA000: \"{script.FullName}\" lies in no story's folder; give its speakers with --aliases FILE");
        return 2;
    }
    var result = Outline.Make(script.FullName, File.ReadAllText(script.FullName), aliases is null ? null : File.ReadAllText(aliases.FullName), parse.GetValue(pictureOption)?.FullName);
    Console.Out.Write(result.Listing);
    foreach (var problem in result.Problems) Console.Error.WriteLine(problem);
    // Only a problem of severity Error changes the exit code; a run with nothing but lesser ones
    // still returns 0.
    return result.Problems.Any(p => p.Severity == Severity.Error) ? 1 : 0;
});

var sceneArgument = new Argument<FileInfo>("SCENE") { Description = "A scene file to convert in place." };
var convert = new Command("convert", "Move a scene's carousel options onto its story's items, and its older side views to where the camera now looks.") { sceneArgument, contentOption };
convert.SetAction(parse =>
{
    var scene = parse.GetValue(sceneArgument)!;
    var content = parse.GetValue(contentOption)?.FullName ?? Repository.DefaultContent();
    if (content is null) return NoContent();
    if (!scene.Exists)
    {
        Console.Error.WriteLine($"quorlin-author: error QA000: no file \"{scene.FullName}\"");
        return 2;
    }
    var result = SceneConvert.Run(scene.FullName, File.ReadAllText(scene.FullName), Path.Combine(content, "Assets"));
    // Overwrites the scene only once the conversion has returned, so an exception thrown by it
    // leaves the file as it was. The warnings below come after the write and do not alter the exit
    // code.
    File.WriteAllText(scene.FullName, result.Scene);
    foreach (var option in result.Unmatched) Console.Error.WriteLine($"{scene.FullName}: warning QA140: the option {option} matches no item of the story; it keeps its own");
    foreach (var view in result.Manual) Console.Error.WriteLine($"{scene.FullName}: warning QA141: the view {view} is not where older backgrounds put it; place it by hand");
    return 0;
});

var commands = new Command("commands", "List every story command by category, with its name and what it does.");
commands.SetAction(_ =>
{
    Console.Out.Write(CommandList.Listing());
    return 0;
});

var root = new RootCommand("Quorlin's authoring tool: imports episode scripts and builds the game's content.") { build, outline, convert, commands };
return root.Parse(args).Invoke();

static int NoContent()
{
    Console.Error.WriteLine("quorlin-author: error QA000: no --content given, and no repository found above this folder to take content/ from");
    return 2;
}
