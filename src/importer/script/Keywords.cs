/*
 * Turns the keywords of a script line, and its music, background and speech, into flowchart
 * commands. A handler names its keyword in GetAlias; its Execute reads the arguments and, where a
 * command is called for, hands it to Importer.Append, which gives it an id and puts it at the end
 * of a block. Execute returns null where it stops early and an empty list where it runs to its
 * end. Several handlers remember things between lines, such as the last music, the last view, the
 * portraits and the last timed choice, so lines have to be run in script order.
 */
using System.Globalization;
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

// The registry takes these handlers in the order they are declared here, and the first of two equal keywords wins.

/// <summary>"stat": changes a stat the story shows, found by its alias.</summary>
public sealed class AddStat : BaseCommand
{
    public override string GetAlias() => "stat";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (Required(gen, args, 0, "a stat") is not { } written) return null;
        // Only the first letter is raised, so "courage" is looked up as "Courage" and the rest
        // keeps its case. Indexing the first letter needs a text of at least one character.
        var alias = char.ToUpperInvariant(written[0]) + written[1..];
        var asset = gen.storyDB?.GetVariableAliasByAlias(alias);
        var key = asset?.assetID ?? "";
        // The stat is found in two steps: the alias gives an asset, and the asset's id must equal
        // the Key of a flowchart variable. An alias whose id has no variable in this flowchart is
        // therefore reported as unknown too.
        var variable = gen.Flow?.variables.FirstOrDefault(v => v.Key == key);
        if (asset is null || variable is null)
        {
            Log.Info("ADDSTAT FAILED " + alias + " " + key);
            gen.Problem("QA105", $"unknown stat \"{alias}\"; the story's stats are {Known(gen)}");
            return null;
        }
        // The amount is read only once the stat is known, so a line wrong in both is told about
        // the stat first.
        if (Number(gen, args, 1, "the amount") is not { } amount) return null;
        var set = new SetVariable();
        // The operator is Add, so the amount is a change to the stat and not its new value.
        set.LoadData(SetOperator.Add, variable, amount);
        set.showNotification = true;
        Importer.Append(gen, block, set);
        return [];
    }

    /// <summary>
    /// The pattern covers both a missing database and an empty list of aliases; either gives
    /// "none", so the message never ends in a blank.
    /// </summary>
    static string Known(DrunkGen gen) => gen.storyDB is { variableAliases.Count: > 0 } db ? string.Join(", ", db.variableAliases.Select(a => a.assetID)) : "none";
}

/// <summary>Moves the camera to the view of a line's background for its kind of speaker.</summary>
public sealed class BackgroundProcessor : BaseCommand
{
    public CharacterGenerator? characterGenerator;
    public BackgroundGenerator? backgroundGenerator;
    /// <summary>
    /// Place of the last line that had a speaker, null until there is one. Together with
    /// lastCharacterType it decides between a fade, a move and no camera command.
    /// </summary>
    public string? lastBackground;
    public CharacterType lastCharacterType;

    public override string GetAlias() => "getview";

    public override EQueryOrder QueryOrder => EQueryOrder.PreSay;

    /// <summary>
    /// A new place gets a fade, the same place with another kind of speaker gets a move, and the
    /// same place and kind gets nothing. So an NPC in "park", then the author in "park", then the
    /// author in "street" give a fade, a move and a fade, provided the views exist.
    /// </summary>
    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // The generators are taken from the first run that has them and then kept, so a handler
        // used again goes on with the ones it already holds.
        characterGenerator ??= gen.CharacterGenerator;
        backgroundGenerator ??= gen.BackgroundGenerator;
        // A line without a speaker leaves before the remembered place and kind are touched, so the
        // next spoken line is compared with the last spoken one.
        if (string.IsNullOrEmpty(node.npc)) return null;
        var kind = characterGenerator?.GetCharacterType(node.npc, true) ?? CharacterType.NPC;
        if (node.background != lastBackground)
        {
            if (backgroundGenerator?.GetView(node.background, kind) is { } view) Importer.Append(gen, block, Fade(view));
            else Log.Info($"{node.background} {kind} not found");
        }
        else if (kind != lastCharacterType)
        {
            if (backgroundGenerator?.GetView(node.background, kind) is { } view) Importer.Append(gen, block, Move(view));
            else Log.Info($"lct {node.background} {kind} not found");
        }
        // Place and kind are remembered even when no view was found, so a missing view is logged
        // once and not again for each following line of the same place and kind.
        lastBackground = node.background;
        lastCharacterType = kind;
        return [];
    }

    /// <summary>
    /// Used for a change of place, with 0.7 where Move, for a change of speaker within one place,
    /// passes 0.3.
    /// </summary>
    static FadeToView Fade(View view)
    {
        var fade = new FadeToView();
        fade.LoadData(view, 0.7f, true);
        return fade;
    }

    static MoveToView Move(View view)
    {
        var move = new MoveToView();
        move.LoadData(view, 0.3f, true);
        return move;
    }
}

/// <summary>"call": the named block ends by calling the current one.</summary>
public sealed class Call : BaseCommand
{
    public override string GetAlias() => "call";

    /// <summary>
    /// The direction is the reverse of what the keyword suggests: "[call=Park]" on a line in block
    /// "Street" adds to "Park" a command that calls "Street", and "Street" itself gains nothing.
    /// </summary>
    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (Required(gen, args, 0, "the name of a block") is not { } name) return null;
        if (gen.FindBlock(name) is not { } named)
        {
            gen.Problem("QA106", $"no block \"{name}\" to call from; \"[call]\" names a fork the script has already reached");
            return null;
        }
        if (named == block)
        {
            // The block would end by starting itself again, for ever: the call is left out, and the author told.
            gen.Warning("QA135", $"\"[call={name}]\" names the block this line is in, which would start itself again for ever; no call is made");
            return null;
        }
        // The namespace is written out because this handler is itself named Call; the same holds
        // for Say and PlayMusic.
        var call = new Tavrin.Call();
        call.LoadData([block!]);
        // The call goes after the commands the named block holds at this moment. Anything appended
        // to that block by later lines comes after the call.
        Importer.Append(gen, named, call);
        return [];
    }
}

/// <summary>The empty keyword: a menu option written as "[=menu]", with nothing the option needs.</summary>
public sealed class Choice : BaseCommand
{
    public override string GetAlias() => "";

    /// <summary>
    /// The match is exact and case-sensitive, and any other text gives UNKNOWN. Execute goes on
    /// only for MENU and TIME.
    /// </summary>
    public static ChoiceType GetChoiceType(string type) => type switch
    {
        "none" => ChoiceType.NONE,
        "menu" => ChoiceType.MENU,
        "cloth" => ChoiceType.CLOTH,
        "hair" => ChoiceType.HAIR,
        "jewelry" => ChoiceType.JEWELRY,
        "time" => ChoiceType.TIME,
        "room" => ChoiceType.ROOM,
        _ => ChoiceType.UNKNOWN,
    };

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // With no argument the kind is looked up as an empty text, which gives UNKNOWN and ends
        // the handler on the next line.
        var kind = GetChoiceType(args.ElementAtOrDefault(0) ?? "");
        if (kind is not (ChoiceType.MENU or ChoiceType.TIME)) return null;
        var menu = new Menu();
        // An option without a text of its own is labelled "NoText", so that it still has something
        // to show.
        menu.LoadData([node.fork, string.IsNullOrEmpty(node.choice) ? "NoText" : node.choice, node.cost]);
        Importer.Append(gen, block, menu);
        gen.Warning("QA121", "\"[=menu]\" adds an option with no text, price or target; write \"[menu]\" to make a working option");
        return [];
    }
}

/// <summary>"choice": a question and the options on the lines after it.</summary>
public sealed class ChoiceAggregator : BaseCommand
{
    /// <summary>
    /// How many lines after the question are searched for options. A question at index 20 looks at
    /// 21 to 29, and lines without a "choice" text count towards the nine.
    /// </summary>
    const int Scan = 9;

    static readonly RunLocal<ReturnBlock?> s_returnBlock = new();

    /// <summary>The last timed choice imported, which "return" calls back into.</summary>
    public static ReturnBlock? ReturnBlock { get => s_returnBlock.Value; set => s_returnBlock.Value = value; }

    public override string GetAlias() => "choice";

    /// <summary>
    /// Works on the block of the line's own fork, not on the block handed in. It appends the
    /// question, then a timer if one is asked for, then looks ahead for options. Options of "menu"
    /// and "time" become Menu commands at once, while the other kinds gather in one carousel that
    /// is appended after the search.
    /// </summary>
    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        var kind = args.ElementAtOrDefault(0) ?? "";
        if (string.IsNullOrEmpty(node.fork))
        {
            // A question with no block of its own would be asked nowhere that the story reaches.
            gen.Problem("QA107", $"\"[choice={kind}]\" needs a \"fork\": a new one for its own block, reached with [call=…], or the fork of the lines before it");
            return null;
        }
        var question = BlockData.GetBlock(gen, node.fork, true);
        Log.Info("CHOICEDATA: " + kind);
        if (!string.IsNullOrEmpty(node.choice))
        {
            var say = new Tavrin.Say();
            // Only a known speaker has a face to check; without one the question is still
            // appended, with no speaker.
            if (Speaker(gen, node) is { } asker) CheckFace(gen, asker, node.emotion.TrimEnd());
            say.LoadData([Speaker(gen, node)!, node.choice, node.emotion.TrimEnd()]);
            Importer.Append(gen, question, say);
        }
        // Counted after the question is added, so before - 1 is the index of the question's own
        // command. With three commands already in the block, the question takes index 3, the count
        // is 4 and before - 1 is 3 again. Moving this above the question would shift the place the
        // timer and "return" go by.
        var before = question.CommandList.Count;
        // The carousel heads its options with the question, as the line before it asked it.
        var carousel = new ChoiceMenuCommand { descriptionText = node.choice };
        if (kind == "time")
        {
            // The message about missing seconds belongs only to a line that gives none; a second
            // argument that Number turns down takes neither branch and adds no timer.
            if (args.Length >= 2 && Number(gen, args, 1, "the seconds") is { } seconds)
            {
                var timer = new MenuTimer();
                timer.LoadData(seconds, question, before - 1);
                Importer.Append(gen, question, timer);
                Log.Info($"timer {args.Length}");
                // Keeps the same block and index the timer was given, for ReturnCommand to use on
                // later lines. The next timed choice with valid seconds replaces it.
                ReturnBlock = new ReturnBlock(question, before - 1);
            }
            else if (args.Length < 2) gen.Problem("QA102", "\"[choice=time]\" needs the seconds, as in \"[choice=time;8]\"");
        }

        var nodes = gen.Nodes;
        var options = 0;
        for (var m = gen.currentIndex + 1; m <= gen.currentIndex + Scan; m++)
        {
            // A question near the end of the episode has fewer than nine lines to search, so the
            // search stops at the last one.
            if (m >= nodes.Length)
            {
                Log.Info("EOF");
                break;
            }
            var option = nodes[m];
            // Lines without a "choice" text are passed over and do not end the search, so dialogue
            // may stand between two options.
            if (string.IsNullOrEmpty(option.choice)) continue;
            Log.Info($"Found {kind} at {m} : {option.choice}");
            // Options are taken by position alone, so a question close after this one gives this one its options too;
            // such an option is told once, and not offered.
            if (option.whats_up.Contains("[choice", StringComparison.Ordinal))
            {
                gen.Problem("QA122", $"the question \"{option.choice}\" on {gen.LineName(m)} is taken as an option of this one, {Scan} lines reach that far; "
                    + "put its question in the text of the line before it and leave its \"choice\" empty, or keep more lines between");
                continue;
            }
            if (m > gen.currentIndex + 1 && AsksAnotherQuestion(nodes, gen.currentIndex + 1, m))
            {
                gen.Problem("QA122", $"the option \"{option.choice}\" on {gen.LineName(m)} follows another question, but this one takes it too, {Scan} lines reach that far; keep more lines between the questions");
                continue;
            }
            // A kind that matches no case adds nothing here and is reported once after the loop,
            // not for each option line.
            switch (kind)
            {
                case "cloth" or "hair" or "acessory":
                    // The kinds worn by the hero are also handed to AddItemToDB; "room", "type",
                    // "item" and "character" are not.
                    gen.AddItemToDB(kind, question, option);
                    // The last arm stands for "acessory", the only other kind that reaches this
                    // case. The spelling is the one scripts must use, as the check after the loop
                    // lists it the same way.
                    carousel.affectedBodySlot = kind switch { "cloth" => EBodySlot.CLOTH, "hair" => EBodySlot.HAIR, _ => EBodySlot.ACCESSORY };
                    // Options.Add says whether the option was taken, and only those taken count.
                    // If none is, the question is reported as having no option.
                    options += Options.Add(gen, carousel, option, carousel.affectedBodySlot, m) ? 1 : 0;
                    break;
                case "room" or "type" or "item":
                    // A plain item takes no slot of the hero's.
                    carousel.affectedBodySlot = kind switch { "room" => EBodySlot.ROOM, "type" => EBodySlot.TYPE, _ => EBodySlot.UNUSABLE };
                    options += Options.Add(gen, carousel, option, carousel.affectedBodySlot, m) ? 1 : 0;
                    break;
                case "character":
                    // A companion is a route: its branch joins the story again as a menu's branches do.
                    carousel.affectedBodySlot = EBodySlot.CHARACTER;
                    BlockData.FlagBlock(question);
                    if (string.IsNullOrEmpty(option.fork))
                        gen.Problem("QA107", $"the option \"{option.choice}\" on {gen.LineName(m)} has no \"fork\" to lead to");
                    else BlockData.GetBlock(gen, option.fork, true);
                    options += Options.Add(gen, carousel, option, EBodySlot.CHARACTER, m) ? 1 : 0;
                    break;
                case "menu" or "time":
                    BlockData.FlagBlock(question);
                    // Lines after the options belong to them; a return to the question's own fork joins them again.
                    BlockData.EndInMenu(question);
                    if (string.IsNullOrEmpty(option.fork))
                        gen.Problem("QA107", $"the option \"{option.choice}\" on {gen.LineName(m)} has no \"fork\" to lead to");
                    Log.Info("Start Menu Choice");
                    var target = BlockData.GetBlock(gen, option.fork, true);
                    Log.Info("Menu Choice Block : " + target.BlockName);
                    var menu = new Menu();
                    menu.LoadData(option.choice, option.cost, target);
                    // Appended to the question's block as soon as the line is met, so the options
                    // follow the question and any timer in script order.
                    Importer.Append(gen, question, menu);
                    options++;
                    break;
            }
        }
        // An unknown kind also ends with no options, so it is tested first; otherwise the author
        // would be told that options are missing when the kind is wrong.
        if (kind is not ("menu" or "time" or "cloth" or "hair" or "acessory" or "room" or "type" or "item" or "character"))
            gen.Problem("QA102", $"unknown kind of choice \"{kind}\"; it is one of menu, time, cloth, hair, acessory, room, type, item, character");
        else if (options == 0) gen.Problem("QA107", $"\"[choice={kind}]\" finds no option in the {Scan} lines after it; an option is a line with a \"choice\" text");
        // "menu" and "time" add nothing to the carousel, so for them it stays empty and is dropped
        // here.
        if (carousel.choices is { Count: > 0 })
        {
            Log.Info($"ЗАЛЕТЕЛИ С ПЕРВОГО ТРАЯ {carousel.choices.Count}");
            Importer.Append(gen, question, carousel);
        }
        return [];
    }

    /// <summary>
    /// Looks at the lines from the first index up to, but not including, the last. The bracket in
    /// the searched text keeps "[checkchoice" from counting as a question.
    /// </summary>
    static bool AsksAnotherQuestion(EpisodeNode[] nodes, int from, int to)
    {
        for (var k = from; k < to; k++)
            if (nodes[k].whats_up.Contains("[choice", StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>The last timed choice: the block that holds it and the command it follows.</summary>
public sealed class ReturnBlock(Block block, int index)
{
    public Block block = block;
    /// <summary>
    /// Position in the block's command list of the command just before the timer and options, as
    /// ChoiceAggregator worked it out.
    /// </summary>
    public int index = index;
}

/// <summary>"menu": the line is an option, leading to its fork, of the question the story was at before it.</summary>
/// <remarks>
/// The driver has already made the option's fork the current block, as a branch; the option itself belongs where
/// the story was, and options on lines one after another belong to the same question.
/// </remarks>
public sealed class MenuChoice : BaseCommand
{
    /// <summary>
    /// The block that a run of neighbouring options belongs to, kept because the story's previous
    /// block changes with each option's branch.
    /// </summary>
    Block? _question;
    int _lastOption = -2;

    public override string GetAlias() => "menu";

    /// <summary>
    /// A line with the keyword but no option text opens no branch, which agrees with Execute, where
    /// such a line adds nothing.
    /// </summary>
    public override bool OpensBranch(EpisodeNode node) => !string.IsNullOrEmpty(node.choice);

    /// <summary>
    /// Expects a block whenever the line has both an option text and a fork, because the driver has
    /// made that fork's block current beforehand.
    /// </summary>
    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (string.IsNullOrEmpty(node.choice)) return null;
        if (string.IsNullOrEmpty(node.fork))
        {
            gen.Problem("QA107", $"the option \"{node.choice}\" has no \"fork\" to lead to");
            return null;
        }
        var question = gen.currentIndex == _lastOption + 1 ? _question : gen.PreviousBlock;
        _lastOption = gen.currentIndex;
        _question = question;
        Log.Info("Start Menu Choice");
        Log.Info("Menu Choice Block : " + block!.BlockName);
        // Without a question there is no block to mark; Append below then reports the option and
        // drops it.
        if (question is not null)
        {
            BlockData.FlagBlock(question);
            BlockData.EndInMenu(question);
        }
        var menu = new Menu();
        menu.LoadData(node.choice, node.cost, block);
        Importer.Append(gen, question, menu);
        return [];
    }
}

/// <summary>"curscene": the bar over the story goes while the camera fades slowly onto the line's place.</summary>
public sealed class Cutscene : BaseCommand
{
    public override string GetAlias() => "curscene";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // The view asked for is the author's, whoever speaks on the line.
        if (gen.BackgroundGenerator?.GetView(node.background, CharacterType.AUTHOR) is not { } view)
        {
            gen.Problem("QA103", string.IsNullOrWhiteSpace(node.background)
                ? "\"[curscene]\" drifts over the line's place, and this line has no \"background\""
                : $"\"[curscene]\" finds no view of the place \"{node.background.Trim()}\"");
            return null;
        }
        // Without the bar in the scene the whole cutscene is left out, the fade included.
        if (gen.Scene.FindFirst<UIOverlay>() is not { } overlay) return null;
        var hide = new SetActive();
        hide.LoadData(overlay.Object, false);
        var fade = new FadeToView();
        fade.LoadData(view, 5.0f, false);
        var show = new SetActive();
        show.LoadData(overlay.Object, true);
        // The order of these three is the order of play: hide the bar, fade, show it again.
        // Without the last, the bar would stay hidden for the rest of the story unless something
        // else shows it.
        Importer.Append(gen, block, hide);
        Importer.Append(gen, block, fade);
        Importer.Append(gen, block, show);
        return [];
    }
}

/// <summary>"endif": closes the condition opened by "if".</summary>
public sealed class EndIfCommand : BaseCommand
{
    public override string GetAlias() => "endif";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // The End command is appended whatever came before it. Importer.SetIndents takes one level
        // off at a command that closes a block and never goes below zero.
        Importer.Append(gen, block, new End());
        return [];
    }
}

/// <summary>"hiddenstat": changes a variable the player never sees, made when the story has none of that name.</summary>
public sealed class Hiddenstat : BaseCommand
{
    public override string GetAlias() => "hiddenstat";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (Required(gen, args, 0, "the name of a variable") is not { } name || gen.Flow is not { } flowchart) return null;
        // The variable is looked up or made before the amount is read, so a line with a bad amount
        // can still leave a new variable behind.
        var variable = Conditions.Integer(flowchart, name, create: true);
        Log.Info("hiddenstat");
        if (Number(gen, args, 1, "the amount") is not { } amount) return null;
        // Since a missing variable is made, null here means that the name is already taken by a
        // variable that is not a whole number.
        if (variable is null)
        {
            gen.Problem("QA105", $"\"{name}\" is a variable of another kind, not a whole number");
            return null;
        }
        var set = new SetVariable();
        set.LoadData(SetOperator.Add, variable, amount);
        Importer.Append(gen, block, set);
        return [];
    }
}

/// <summary>"if": opens a condition on a hidden stat or on a fork check.</summary>
public sealed class IfCommand : BaseCommand
{
    /// <summary>
    /// Empty until UpdateOperators has run. Before that GetOperator finds nothing, and a condition
    /// with a known word adds no command.
    /// </summary>
    public List<IIfOperator> operators = [];

    public override string GetAlias() => "if";

    /// <summary>
    /// Finds the operators by reflection, so a new one needs no entry in a list, but it must have a
    /// public constructor without parameters. Each run builds a fresh list in place of the old one.
    /// </summary>
    public void UpdateOperators()
    {
        operators = [.. Utility.FindAllDerivedTypes<IIfOperator>().Select(t => (IIfOperator)Activator.CreateInstance(t)!)];
        Log.Info($"Avanture {operators.Count}");
    }

    public IIfOperator? GetOperator(IfOperatorType type) => operators.FirstOrDefault(o => o.OpType == type);

    /// <summary>
    /// Turns the condition's word into an operator type and leaves the rest to that operator. The
    /// arguments here no longer hold the word itself.
    /// </summary>
    public void IfOperator(DrunkGen gen, Block? block, string op, string[] args)
    {
        IfOperatorType? type = op switch { "hiddenstat" => IfOperatorType.Hiddenstat, "check" => IfOperatorType.CheckChoice, _ => null };
        if (type is null)
        {
            gen.Problem("QA102", $"unknown condition \"{op}\"; \"[if]\" takes hiddenstat (for a hidden stat or a stat) or check");
            // A condition that cannot be read still puts a placeholder in the block, because the
            // "endif" further on appends its End in any case.
            Conditions.Placeholder(gen, block);
            return;
        }
        GetOperator(type.Value)?.Process(gen, block, args);
    }

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (args.Length == 0)
        {
            DrunkLogger.Log($"No Args at {gen.episodeIndex} {block}");
            gen.Problem("QA102", "\"[if]\" needs a condition, as in \"[if=hiddenstat;courage;>3]\"");
            Conditions.Placeholder(gen, block);
            return null;
        }
        // For "[if=hiddenstat;courage;>3]" the word is "hiddenstat" and the operator receives
        // "courage" and ">3".
        IfOperator(gen, block, args[0], args[1..]);
        return [];
    }
}

/// <summary>"checkchoice": jumps to the line's fork when the player took the named fork earlier in this episode.</summary>
public sealed class CheckChoice : BaseCommand
{
    public override string GetAlias() => "checkchoice";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (Required(gen, args, 0, "the fork to check") is not { } id) return null;
        if (string.IsNullOrEmpty(node.fork))
        {
            gen.Problem("QA107", $"\"[checkchoice={id}]\" jumps to this line's \"fork\", and this line has none; give it a new one");
            return null;
        }
        Log.Info("checkchoice" + id);
        // The returned block is not used: the check names its target by the fork's text, and this
        // call sees to the block of that name.
        BlockData.GetBlock(gen, node.fork, true);
        var check = new CheckChoiceCommand();
        check.LoadData(id, node.fork);
        check.progress = gen.EpisodeProgress;
        // The check belongs where the story was before this line: in the block it jumps to, it would never be reached.
        Importer.Append(gen, gen.PreviousBlock ?? block, check);
        return [];
    }
}

/// <summary>"info": a notice, by the phrase key of its text.</summary>
public sealed class Info : BaseCommand
{
    public override string GetAlias() => "info";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (Required(gen, args, 0, "the phrase key of the notice") is not { } term) return null;
        Log.Info("PTSD " + term);
        var notice = new NotificationCommand();
        // All the arguments go to the notice, the phrase key first; only the key is required here.
        notice.LoadData([.. args]);
        Importer.Append(gen, block, notice);
        return [];
    }
}

/// <summary>"item": the item panel, showing the first item named.</summary>
public sealed class Items : BaseCommand
{
    public override string GetAlias() => "item";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (Required(gen, args, 0, "the name of an item") is not { } list) return null;
        // Only the first name of a comma-separated list is used, without the spaces around it:
        // "ring, key" gives "ring".
        var first = list.Split(',')[0].Trim();
        var picture = Utility.GetSprite(gen.Folders, gen.GetItemPath, first);
        // A missing picture is reported only when the art is known, and the command is added
        // either way, with the item's name as its description. The message drops the leading
        // "Assets/" from the folder, so the path has to begin with it.
        if (picture is null && gen.ArtKnown) gen.Problem("QA108", $"no picture of the item \"{first}\" in {gen.GetItemPath["Assets/".Length..]}/");
        Importer.Append(gen, block, new GetItemCommand { ItemAsset = new ItemAsset { sprite = picture, textDescription = first } });
        return [];
    }
}

/// <summary>"tempcloth": puts a cloth from the speaker's clothes folder on for now ("on"), or takes it off.</summary>
public sealed class NPCChangeClothCommand : BaseCommand
{
    public override string GetAlias() => "tempcloth";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (Speaker(gen, node) is not { } speaker)
        {
            gen.Problem("QA103", "\"[tempcloth]\" dresses the line's speaker, and this line has none");
            return null;
        }
        // Stays null unless the argument is exactly "on". The command below is given that null,
        // which is how a cloth is taken off.
        Sprite? cloth = null;
        if (args.ElementAtOrDefault(0) == "on")
        {
            var folder = (speaker.Object.Name == CharacterGenerator.Hero ? gen.GetGGPath : gen.GetCharacterPath) + "/Clothes";
            // The line's "affinity" names the picture to wear; when it is empty, the first picture
            // found in the folder is taken.
            cloth = string.IsNullOrEmpty(node.affinity)
                ? Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, folder, ".png").FirstOrDefault()
                : Utility.GetSprite(gen.Folders, folder, node.affinity);
            // With the art unknown a missing picture cannot be held against the script, so the
            // line goes on and the command is added without a cloth.
            if (cloth is null && gen.ArtKnown)
            {
                gen.Problem("QA108", string.IsNullOrEmpty(node.affinity)
                    ? $"no cloth to put on in {folder["Assets/".Length..]}/"
                    : $"no picture \"{node.affinity}\" in {folder["Assets/".Length..]}/");
                return null;
            }
            if (cloth is not null) speaker.GetComponent<ExtendedCharacter>()?.AddTempCloth(cloth);
        }
        var command = new SetTemporaryCloth();
        command.LoadData(speaker, cloth!);
        Importer.Append(gen, block, command);
        return [];
    }
}

/// <summary>"wardrobe": opens the character panel.</summary>
public sealed class OpenWardrobe : BaseCommand
{
    public override string GetAlias() => "wardrobe";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // The panel may be switched off until this command opens it, so the search has to include
        // inactive objects.
        if (gen.Scene.FindFirst<CharacterUI>(includeInactive: true) is not { } panel) return null;
        var open = new SetActive();
        open.LoadData(panel.Object, true);
        Importer.Append(gen, block, open);
        return [];
    }
}

/// <summary>Starts a line's music when it changes.</summary>
public sealed class PlayMusic : BaseCommand
{
    /// <summary>
    /// Name of the last music a line asked for, null before the first.
    /// </summary>
    public string? currentMusic;

    public override string GetAlias() => "playmusic";

    public override EQueryOrder QueryOrder => EQueryOrder.PreSay;

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // An empty name lets the present music play on, and a repeated one does not start it
        // again. Lines with "calm", nothing, "calm" and "storm" give two commands, at the first
        // and the last.
        if (string.IsNullOrEmpty(node.music) || node.music == currentMusic) return null;
        if (gen.storyDB?.GetMusic(node.music) is { } clip)
        {
            var play = new Tavrin.PlayMusic();
            play.LoadData(clip, true);
            Importer.Append(gen, block, play);
        }
        else
        {
            Log.Info(node.music + " audioclip not found");
            gen.Problem("QA104", $"unknown music \"{node.music}\"; the story's music is {Known(gen)}");
        }
        // Remembered even when the music is unknown, so a run of lines with the same wrong name is
        // reported once.
        currentMusic = node.music;
        return [];
    }

    static string Known(DrunkGen gen) => gen.storyDB is { music.Count: > 0 } db ? string.Join(", ", db.music.Select(c => c.Name)) : "none";
}

/// <summary>"portrait": the portrait a speaker is drawn with from this line on.</summary>
public sealed class Portrait : BaseCommand
{
    static readonly RunLocal<Dictionary<string, string>> s_portraits = new(() => []);

    /// <summary>
    /// Portrait names by character id. Say looks them up by the name of the speaker's object, so
    /// the two must be the same text for a portrait to be used.
    /// </summary>
    public static Dictionary<string, string> portraits => s_portraits.Value;

    public override string GetAlias() => "portrait";

    public override EQueryOrder QueryOrder => EQueryOrder.PreSay;

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        Log.Info("ARGS" + string.Join(",", args));
        if (Required(gen, args, 0, "the name of a portrait") is not { } name) return null;
        var id = gen.CharacterGenerator?.GetIdByAlias(node.npc);
        if (string.IsNullOrEmpty(id)) Log.Info(node.npc);
        if (id is null)
        {
            gen.Problem("QA103", "\"[portrait]\" sets the portrait of the line's speaker, and this line has none");
            return null;
        }
        if (portraits.ContainsKey(id)) Log.Info("portrait found " + id + " " + name);
        else Log.Info("portrait not found " + id + " " + name);
        // Replaces any earlier portrait of this character and holds until the next "portrait" for
        // the same one. No command is added; the name takes effect when Say builds the character's
        // next lines.
        portraits[id] = name;
        Log.Info("Portrait " + block?.BlockName + " " + id + " " + name);
        return [];
    }

    /// <summary>
    /// Gives an empty text, never null, for a character with no portrait set, and Say passes that
    /// on as it is.
    /// </summary>
    public static string GetActivePortrait(string id)
    {
        Log.Info("Portraits GetActivePortrait " + id);
        if (portraits.TryGetValue(id, out var name))
        {
            Log.Info("Portraits GetPortait " + name);
            return name;
        }
        Log.Info("portraits get portrait not found");
        return "";
    }
}

/// <summary>"return": calls back into the last timed choice.</summary>
public sealed class ReturnCommand : BaseCommand
{
    public override string GetAlias() => "return";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (ChoiceAggregator.ReturnBlock is not { } back)
        {
            gen.Problem("QA106", "\"[return]\" goes back to a timed choice, and none comes before it");
            return null;
        }
        var call = new Tavrin.Call();
        // Goes back to the command before the timer and options, normally the question itself.
        // Unlike the "call" keyword, the command is added to the current block and leads to the
        // stored one.
        call.LoadData(back.block, back.index);
        Importer.Append(gen, block, call);
        return [];
    }
}

/// <summary>The line's dialogue.</summary>
public sealed class Say : BaseCommand
{
    public override string GetAlias() => "say";

    public override EQueryOrder QueryOrder => EQueryOrder.PreSay;

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        if (string.IsNullOrEmpty(node.npc)) return null;
        // The speaker is looked up before the text is checked, so an unknown name is reported even
        // on a line that says nothing.
        if (Speaker(gen, node) is not { } speaker)
        {
            gen.CharacterGenerator?.ReportUnknown(gen, node.npc);
            return null;
        }
        if (string.IsNullOrEmpty(node.text)) return null;
        var emotion = node.emotion.TrimEnd();
        // The names of the children of the speaker's object are the emotions it can show. An
        // unmatched one only brings a warning, and the line is still spoken; the check is skipped
        // when the art is not known.
        if (emotion.Length > 0 && gen.ArtKnown && speaker.Object.Children.All(c => c.Name != emotion))
            gen.Warning("QA123", $"{speaker.Object.Name} has no emotion \"{emotion}\"; there are {speaker.Object.Children.Count} ({string.Join(", ", speaker.Object.Children.Select(c => c.Name))})");
        CheckFace(gen, speaker, emotion);
        var portrait = Portrait.GetActivePortrait(speaker.Object.Name);
        var say = new Tavrin.Say();
        say.LoadData(speaker, node.text, emotion, portrait);
        if (!string.IsNullOrEmpty(portrait)) Log.Warning("Portrait command say " + speaker.nameText);
        Importer.Append(gen, block, say);
        return [];
    }
}

/// <summary>A second handler of "tempcloth", which the first always takes the place of; it changes a drawer at once.</summary>
public sealed class Tempcloth : BaseCommand
{
    public override string GetAlias() => "tempcloth";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // Loading pictures and changing the drawer may throw; the failure is only logged, so that
        // one line cannot stop the import.
        try
        {
            if (Speaker(gen, node)?.GetComponent<ExtendedCharacter>() is not { } drawer) return null;
            if (args.ElementAtOrDefault(0) == "on")
            {
                var folder = (drawer.Object.Name == CharacterGenerator.Hero ? gen.GetGGPath : gen.GetCharacterPath) + "/Clothes";
                if (Utility.LoadAllAssetsAtPathWithIO<Sprite>(gen.Folders, folder, ".png").FirstOrDefault() is { } cloth)
                {
                    drawer.AddTempCloth(cloth);
                    drawer.SetTempCloth(cloth);
                }
            }
            else drawer.SetTempCloth("null");
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
        return [];
    }
}

/// <summary>"ui": kept for older scripts; it changes nothing.</summary>
public sealed class UI : BaseCommand
{
    public override string GetAlias() => "ui";

    public override List<object>? Execute(DrunkGen gen, EpisodeNode node, Block? block, string[] args)
    {
        // Only the number of arguments is logged; the block is left alone.
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "UI : {0}", args.Length));
        return [];
    }
}
