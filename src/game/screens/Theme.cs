/*
 * Fixes the colours, font names and measures that the screen builders read while they assemble
 * their objects; nothing here changes at run time.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Screens;

/// <summary>The one look of the game: its colours, type and measures.</summary>
public static class Theme
{
    public static readonly Color Night = Color.Hex("#0d0c20");
    public static readonly Color Panel = Color.Hex("#1b1938");
    public static readonly Color Paper = Color.Hex("#fbf4e6");
    public static readonly Color Ink = Color.Hex("#2a2238");
    public static readonly Color Gold = Color.Hex("#e4b96a");
    public static readonly Color GoldDeep = Color.Hex("#d49f4c");
    public static readonly Color Crystal = Color.Hex("#4fd0e0");
    public static readonly Color Heart = Color.Hex("#ff6b8b");
    /// <summary>
    /// Night with an alpha of b8, which is 184 / 255 or about 72 percent, so what lies behind a
    /// veil stays faintly visible.
    /// </summary>
    public static readonly Color Veil = Color.Hex("#0d0c20b8");
    public static readonly Color Line = Color.Hex("#fbf4e633");

    public const string StoryFont = "Lora";
    public const string ControlFont = "Manrope";
    public const string TitleFont = "Playfair";

    /// <summary>
    /// Widgets uses several of these measures as default parameter values, so they have to stay
    /// compile-time constants.
    /// </summary>
    public const float Margin = 48;
    public const float Corner = 36;
    public const float Target = 110;
    public const float ControlText = 44;
    public const float BodyText = 46;
    public const float TitleText = 72;
    /// <summary>Seconds of a fade or a slide; nothing pops.</summary>
    public const float Motion = 0.22f;
}
