using Quorlin.Services.Auth;

namespace Quorlin.Services.Games;

/// <summary>What the player did in the account picker: took an account, made one, or closed it.</summary>
public sealed record AccountChoice
{
    AccountChoice(LocalAccount? existing, string? newName)
    {
        Existing = existing;
        NewName = newName;
    }

    public LocalAccount? Existing { get; }
    public string? NewName { get; }
    public bool IsCancelled => Existing is null && NewName is null;

    public static AccountChoice Choose(LocalAccount account) => new(account, null);

    public static AccountChoice CreateNew(string name) => new(null, name);

    public static AccountChoice Cancel() => new(null, null);
}
