using System.Text.Json;
using System.Text.Json.Serialization;
using Quorlin.Engine;

namespace Quorlin.Services.Auth;

/// <summary>A player's account on this device, as the games sign-in offers it.</summary>
public sealed record LocalAccount(string Id, string Name);

/// <summary>The accounts of this device and the user signed in, kept in one small file of the data folder.</summary>
/// <remarks>
/// The games sign-in picks an account and hands out its server auth code; the authentication redeems that
/// code for the account's user id, made on the first sign-in and kept until the user is deleted. So one account
/// always keys the same player record, across restarts.
/// </remarks>
public sealed class LocalAccounts
{
    public const string FileName = "accounts.json";
    public const int MaxNameLength = 32;
    const int FormatVersion = 1;
    // Part of every code handed out; codes from another games service are refused by it.
    const string CodePrefix = "local-account:";

    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    readonly string _path;
    readonly ILogSink _log;
    readonly Lock _gate = new();
    readonly List<Entry> _entries = [];
    string? _currentUserId;

    public LocalAccounts(string dataFolder, ILogSink? log = null)
    {
        _path = Path.Combine(dataFolder, FileName);
        _log = log ?? new RunLogSink();
        Load();
    }

    public IReadOnlyList<LocalAccount> All
    {
        get
        {
            lock (_gate) return [.. _entries.Select(e => e.Account)];
        }
    }

    /// <summary>Makes an account with this name; throws <see cref="ArgumentException"/> for a blank or overlong name.</summary>
    public LocalAccount Add(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0) throw new ArgumentException("An account needs a name.");
        if (trimmed.Length > MaxNameLength) throw new ArgumentException($"An account name has at most {MaxNameLength} letters.");
        lock (_gate)
        {
            var entry = new Entry(new LocalAccount(NewId(), trimmed), UserId: null);
            _entries.Add(entry);
            SaveOrUndo(() => _entries.Remove(entry));
            return entry.Account;
        }
    }

    public LocalAccount? Find(string id)
    {
        lock (_gate) return _entries.Find(e => e.Account.Id == id)?.Account;
    }

    /// <summary>The credential the games sign-in hands out for this account.</summary>
    public string ServerAuthCode(LocalAccount account) => CodePrefix + account.Id;

    internal AuthUser? CurrentUser
    {
        get
        {
            lock (_gate) return _currentUserId is null ? null : _entries.Find(e => e.UserId == _currentUserId)?.User;
        }
    }

    internal AuthUser SignIn(string serverAuthCode)
    {
        if (string.IsNullOrEmpty(serverAuthCode)) throw new AuthenticationFailedException("No games-service credential was given.");
        if (!serverAuthCode.StartsWith(CodePrefix, StringComparison.Ordinal))
            throw new AuthenticationFailedException("The credential does not come from this device's games sign-in.");
        lock (_gate)
        {
            var id = serverAuthCode[CodePrefix.Length..];
            var index = _entries.FindIndex(e => e.Account.Id == id);
            if (index < 0) throw new AuthenticationFailedException("The credential names no account on this device.");
            var before = (_entries[index], _currentUserId);
            var entry = _entries[index].UserId is null ? _entries[index] with { UserId = NewId() } : _entries[index];
            _entries[index] = entry;
            _currentUserId = entry.UserId;
            try
            {
                SaveOrUndo(() => (_entries[index], _currentUserId) = before);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new AuthenticationFailedException($"The sign-in could not be kept on this device: {e.Message}", e);
            }
            return entry.User!;
        }
    }

    internal void SignOut()
    {
        lock (_gate)
        {
            if (_currentUserId is null) return;
            _currentUserId = null;
            SaveOrLog("sign-out");
        }
    }

    internal void DeleteCurrentUser()
    {
        lock (_gate)
        {
            var index = _entries.FindIndex(e => e.UserId is not null && e.UserId == _currentUserId);
            if (index < 0) return;
            var before = (_entries[index], _currentUserId);
            _entries[index] = _entries[index] with { UserId = null };
            _currentUserId = null;
            SaveOrUndo(() => (_entries[index], _currentUserId) = before);
        }
    }

    static string NewId() => Guid.NewGuid().ToString("N");

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredForm>(File.ReadAllText(_path), s_json)
                ?? throw new JsonException("the file holds null");
            if (stored.Version != FormatVersion) throw new JsonException($"format version {stored.Version} is not {FormatVersion}");
            foreach (var a in stored.Accounts ?? throw new JsonException("it holds no list of accounts"))
            {
                if (a is null) throw new JsonException("an account is null");
                if (string.IsNullOrEmpty(a.Id) || string.IsNullOrEmpty(a.Name)) throw new JsonException("an account lacks its id or name");
                _entries.Add(new Entry(new LocalAccount(a.Id, a.Name), a.UserId));
            }
            if (stored.CurrentUserId is { } current && _entries.Exists(e => e.UserId == current)) _currentUserId = current;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            SetAside(e);
        }
    }

    // The accounts are the player's way back to their record, so a file we cannot read is kept, not overwritten.
    void SetAside(Exception why) => SafeFile.SetAside(_path, "the accounts", why, _log, LogLevel.Warning, ", starting with none");

    void Save()
    {
        var stored = new StoredForm
        {
            Version = FormatVersion,
            Accounts = [.. _entries.Select(e => new StoredAccount { Id = e.Account.Id, Name = e.Account.Name, UserId = e.UserId })],
            CurrentUserId = _currentUserId,
        };
        SafeFile.WriteAllText(_path, JsonSerializer.Serialize(stored, s_json));
    }

    void SaveOrUndo(Action undo)
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            undo();
            throw;
        }
    }

    void SaveOrLog(string what)
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leaving must always work: this run is signed out, and only the next start may still find the user.
            _log.Write(LogLevel.Error, $"{_path}: the {what} could not be kept", e);
        }
    }

    sealed record Entry(LocalAccount Account, string? UserId)
    {
        public AuthUser? User => UserId is null ? null : new AuthUser(UserId, IsAnonymous: false, Account.Name);
    }

    sealed class StoredForm
    {
        public int Version { get; set; }
        public List<StoredAccount?>? Accounts { get; set; } = [];
        public string? CurrentUserId { get; set; }
    }

    sealed class StoredAccount
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public string? UserId { get; set; }
    }
}
