/*
 * Hands skin pictures from the story's interface folder to the interface elements of a scene.
 * UILoader.Load finds the elements first; Apply then builds a loader wherever both the element and
 * the loader's root folder exist. Building a loader is the whole job, because the base constructor
 * calls LoadUI, so Apply discards the instances. An override names its pictures, Load looks them
 * up in that order, and the element receives them as an array by position.
 */
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>Gives one interface element of the story scene the pictures of the story's skin folder.</summary>
public abstract class BaseUILoader
{
    /// <summary>
    /// This runs the derived override before the derived constructor's body, so an override should
    /// work from its two parameters and constants, not from state that such a body would set.
    /// </summary>
    protected BaseUILoader(DrunkGen gen, IUIElement element) => LoadUI(gen, element);

    public abstract void LoadUI(DrunkGen gen, IUIElement element);

    /// <summary>
    /// The result has one entry per name, in the order given, with null where the folder holds no
    /// picture of that name. Callers rely on the position, so a missing picture must not shorten
    /// the array.
    /// </summary>
    protected static Sprite?[] Load(DrunkGen gen, string root, params string[] names)
    {
        var folder = gen.GetInterfacePath + "/" + root;
        return [.. names.Select(n => Utility.GetSprite(gen.Folders, folder, n))];
    }

    /// <summary>Both pictures or none: a half skin would clash.</summary>
    protected static void LoadPair(DrunkGen gen, IUIElement element, string root, string first, string second)
    {
        var sprites = Load(gen, root, first, second);
        // With top_panel present and top_panel_round missing, the array is [sprite, null]: the
        // element's LoadUI isn't called and it keeps its present look.
        if (sprites.Any(s => s is null))
        {
            Log.Info($"UI: {element} Error");
            return;
        }
        element.LoadUI(sprites);
    }
}

public sealed class UIOverlayLoader(DrunkGen gen, IUIElement element) : BaseUILoader(gen, element)
{
    public const string root = "TopPanel";
    public const string top_panel = "top_panel";
    public const string top_panel_button = "top_panel_round";

    public override void LoadUI(DrunkGen gen, IUIElement element) => LoadPair(gen, element, root, top_panel, top_panel_button);
}

/// <summary>
/// Shares the ChoiceMenu folder with MenuDialogLoader and ChoiceMenuLoader, and two of its picture
/// names with the latter, so replacing one of those files changes both elements.
/// </summary>
public sealed class UIGetItemLoader(DrunkGen gen, IUIElement element) : BaseUILoader(gen, element)
{
    public const string root = "ChoiceMenu";
    public const string choice_background = "choice_item_background";
    public const string choice_submit = "button_submit";

    public override void LoadUI(DrunkGen gen, IUIElement element) => LoadPair(gen, element, root, choice_background, choice_submit);
}

public sealed class UINotificationPanelLoader(DrunkGen gen, IUIElement element) : BaseUILoader(gen, element)
{
    public const string root = "Dialogs";
    public const string dialog_stat = "dialog_stat";
    public const string dialog_notification = "dialog_notification";
    public const string dialog_exclamation = "dialog_notification_round";

    /// <summary>
    /// Unlike LoadPair, this passes the array on even when some entries are null, so the element
    /// has to cope with gaps.
    /// </summary>
    public override void LoadUI(DrunkGen gen, IUIElement element) => element.LoadUI(Load(gen, root, dialog_stat, dialog_notification, dialog_exclamation));
}

public sealed class DialogUILoader(DrunkGen gen, IUIElement element) : BaseUILoader(gen, element)
{
    public const string root = "Dialogs";
    public const string dialog_body = "dialog_body";
    public const string dialog_nameplate = "dialog_nameplate";
    public const string dialog_tail = "dialog_tail";

    /// <summary>
    /// The order is body, nameplate, tail. If only the nameplate exists, the element gets [null,
    /// sprite, null].
    /// </summary>
    public override void LoadUI(DrunkGen gen, IUIElement element) => element.LoadUI(Load(gen, root, dialog_body, dialog_nameplate, dialog_tail));
}

public sealed class MenuDialogLoader(DrunkGen gen, IUIElement element) : BaseUILoader(gen, element)
{
    public const string root = "ChoiceMenu";
    public const string choice_free = "choice_free";
    public const string choice_paid = "choice_paid";
    public const string choice_currency = "choice_currency";

    /// <summary>
    /// A ChoiceMenu folder holding just choice_free gives this element [sprite, null, null], while
    /// the item window, which needs its full pair from the same folder, is left alone.
    /// </summary>
    public override void LoadUI(DrunkGen gen, IUIElement element) => element.LoadUI(Load(gen, root, choice_free, choice_paid, choice_currency));
}

public sealed class ChoiceMenuLoader(DrunkGen gen, IUIElement element) : BaseUILoader(gen, element)
{
    public const string root = "ChoiceMenu";
    public const string choice_panel = "choice_panel";
    public const string choice_currency = "choice_currency";
    public const string submit = "button_submit";
    public const string choice_background = "choice_item_background";

    /// <summary>
    /// Reordering these four names would put pictures on the wrong parts, since the element is
    /// given no names, only positions.
    /// </summary>
    public override void LoadUI(DrunkGen gen, IUIElement element) => element.LoadUI(Load(gen, root, choice_panel, choice_currency, submit, choice_background));
}

public sealed class WardrobeLoader(DrunkGen gen, IUIElement element) : BaseUILoader(gen, element)
{
    public const string root = "Wardrobe";
    public const string wardrobe_window = "wardrobe_window";
    public const string background = "background";
    public const string wardrobe_icons = "wardrobe_icons";
    public const string button_submit = "button_submit";
    public const string button_back = "button_back";

    public override void LoadUI(DrunkGen gen, IUIElement element) { }
}

/// <summary>Collects the skinnable objects of a scene.</summary>
public sealed class UILoader : Component
{
    /// <summary>
    /// These fields stay null until Load has run, and Apply skips a null element, so calling Apply
    /// first changes nothing.
    /// </summary>
    public UIOverlay? Overlay;
    public GetItemUI? GetItem;
    public NotificationPanel? NotificationPanel;
    public CharacterUI? CharacterUI;
    public MenuDialog? MenuDialog;
    public ChoiceMenu? ChoiceMenu;
    public DialogUI? DialogUI;
    public DrunkGen? drunkGen;

    /// <summary>
    /// Inactive objects are included for the interface elements, so panels hidden at this moment
    /// are still found. An element the scene lacks ends up null.
    /// </summary>
    public void Load(AuthoringScene scene)
    {
        drunkGen = scene.FindFirst<DrunkGen>();
        Overlay = scene.FindFirst<UIOverlay>(includeInactive: true);
        GetItem = scene.FindFirst<GetItemUI>(includeInactive: true);
        NotificationPanel = scene.FindFirst<NotificationPanel>(includeInactive: true);
        CharacterUI = scene.FindFirst<CharacterUI>(includeInactive: true);
        MenuDialog = scene.FindFirst<MenuDialog>(includeInactive: true);
        ChoiceMenu = scene.FindFirst<ChoiceMenu>(includeInactive: true);
        DialogUI = scene.FindFirst<DialogUI>(includeInactive: true);
        // Only logged: the elements have been collected by now, and Apply works with the generator
        // passed to it rather than this field.
        if (drunkGen is null) Log.Info("No Drunk Gen , returning");
    }

    /// <summary>Gives each collected element the skin of its name, when the story has that folder.</summary>
    public void Apply(DrunkGen gen)
    {
        // Tests only that the folder exists, not what is in it. An empty ChoiceMenu folder still
        // builds its loaders, which then find no pictures.
        bool Has(string root) => Directory.Exists(gen.Folders.Full(gen.GetInterfacePath + "/" + root));
        if (Overlay is not null && Has(UIOverlayLoader.root)) _ = new UIOverlayLoader(gen, Overlay);
        if (GetItem is not null && Has(UIGetItemLoader.root)) _ = new UIGetItemLoader(gen, GetItem);
        // The notices take no skin, so the notices' loader has no element to serve.
        if (DialogUI is not null && Has(DialogUILoader.root)) _ = new DialogUILoader(gen, DialogUI);
        if (MenuDialog is not null && Has(MenuDialogLoader.root)) _ = new MenuDialogLoader(gen, MenuDialog);
        if (ChoiceMenu is not null && Has(ChoiceMenuLoader.root)) _ = new ChoiceMenuLoader(gen, ChoiceMenu);
        if (CharacterUI is not null && Has(WardrobeLoader.root)) _ = new WardrobeLoader(gen, CharacterUI);
    }
}
