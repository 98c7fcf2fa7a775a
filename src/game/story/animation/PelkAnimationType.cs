namespace Pelk;

/// <summary>How a line asks its portrait to be presented; stored in episode files by number.</summary>
public enum PelkAnimationType
{
    DEFAULT = 0,
    SHOWTIME = 1,
}
