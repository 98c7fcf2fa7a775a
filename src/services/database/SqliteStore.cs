using Microsoft.Data.Sqlite;

namespace Quorlin.Services.Database;

/// <summary>The database file: a row for each node five keys deep, and for each plain value above that.</summary>
/// <remarks>
/// "users/&lt;id&gt;/coins" is a row of its own, and so is each field of a story's record, such as
/// "users/&lt;id&gt;/purchasedItems/&lt;n&gt;/story": saving one story rewrites that story's row and no other's. A commit
/// compares the tree with the one last saved and writes only the rows that changed, so saving a whole record after a
/// coin is spent rewrites the coins, not every story. Once open, only the writer uses it.
/// </remarks>
internal sealed class SqliteStore : IDisposable
{
    internal const int RowDepth = 5;
    // Layout 1 kept rows three keys deep; such a file is split into the rows of today when it opens.
    const long LayoutVersion = 2;
    const long ThreeDeep = 1;

    readonly string _file;
    SqliteConnection? _connection;
    // The tree as the file holds it, which each commit is compared with.
    TreeNode? _saved;

    SqliteStore(string file) => _file = file;

    /// <summary>Runs after each statement of a commit; tests break a commit halfway with it.</summary>
    internal Action<SqliteCommand>? StatementRan { get; set; }

    /// <summary>The bytes of paths and values the commits have written so far.</summary>
    public long BytesWritten => Interlocked.Read(ref _bytesWritten);

    long _bytesWritten;

    /// <summary>Opens or creates the file and reads the whole tree; a file that cannot be read is refused, never replaced.</summary>
    public static SqliteStore Open(string file, out TreeNode? root)
    {
        var store = new SqliteStore(file);
        try
        {
            store._connection = store.Connect();
            var layout = store.Prepare(store._connection);
            root = store.Load(store._connection);
            if (layout == ThreeDeep) store.Split(store._connection, root);
            store._saved = root;
            return store;
        }
        catch (SqliteException e)
        {
            store.Dispose();
            throw store.Unreadable(e.Message, e);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Saves, as one transaction, the nodes at the written paths as they are in <paramref name="root"/>.</summary>
    public void Commit(TreeNode? root, IEnumerable<string[]> written)
    {
        var connection = _connection ??= Connect();
        try
        {
            using var transaction = connection.BeginTransaction();
            using var rows = new Rows(connection, transaction, command => StatementRan?.Invoke(command));
            var scopes = Scopes(written);
            foreach (var scope in scopes) rows.Rewrite(_saved, root, scope);
            transaction.Commit();
            Interlocked.Add(ref _bytesWritten, rows.Bytes);
            // Only what was written is known to agree with the file; the rest of the tree stays as it was saved.
            foreach (var scope in scopes)
            {
                var reach = Reach(root, scope);
                _saved = Tree.Set(_saved, reach, Tree.Get(root, reach));
            }
        }
        catch
        {
            // Closing rolls back whatever the transaction got to, and a connection that failed once is not trusted again.
            Drop();
            throw;
        }
    }

    public void Dispose() => Drop();

    public override string ToString() => _file;

    void Drop()
    {
        _connection?.Dispose();
        _connection = null;
    }

    SqliteConnection Connect()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The file is closed for real when the database is, so that it can be moved, copied or opened again.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Checks the file and makes its table when it is new; returns the layout it was found in.</summary>
    long Prepare(SqliteConnection connection)
    {
        if (Scalar(connection, "PRAGMA quick_check") is not "ok" and var problem) throw Unreadable($"it is damaged: {problem}");
        var version = (long)Scalar(connection, "PRAGMA user_version")!;
        if (version is LayoutVersion or ThreeDeep) return version;
        if (version > LayoutVersion) throw Unreadable($"it was written by a newer version of the game (layout {version})");
        if ((long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")! != 0) throw Unreadable("it holds something other than the game's database");
        Execute(connection, $"""
            BEGIN;
            CREATE TABLE nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
            PRAGMA user_version = {LayoutVersion};
            COMMIT;
            """);
        return LayoutVersion;
    }

    // Every row is written again at today's depth, in one transaction: a file left by a crash halfway is still the old one.
    void Split(SqliteConnection connection, TreeNode? root)
    {
        using var transaction = connection.BeginTransaction();
        using (var rows = new Rows(connection, transaction, _ => { }))
        {
            rows.RemoveAll();
            rows.Rewrite(null, root, []);
        }
        using (var version = connection.CreateCommand())
        {
            version.Transaction = transaction;
            version.CommandText = $"PRAGMA user_version = {LayoutVersion}";
            version.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    TreeNode? Load(SqliteConnection connection)
    {
        TreeNode? root = null;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT path, value FROM nodes ORDER BY path";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var path = reader.GetString(0);
            TreeNode? node;
            try
            {
                node = Tree.Parse(reader.GetString(1), path);
            }
            catch (ArgumentException e)
            {
                throw Unreadable($"the value at \"{path}\" is damaged", e);
            }
            root = Tree.Set(root, path.Length == 0 ? [] : path.Split('/'), node);
        }
        return root;
    }

    // What a commit of the scope made agree with the tree: the scope, or the plain value above it that holds it now.
    static ReadOnlySpan<string> Reach(TreeNode? root, string[] scope)
    {
        for (var depth = 0; depth < scope.Length; depth++)
            if (Tree.Get(root, scope.AsSpan(0, depth)) is TreeLeaf) return scope.AsSpan(0, depth);
        return scope;
    }

    /// <summary>The row-depth nodes to rewrite, each once, leaving out those inside another.</summary>
    static List<string[]> Scopes(IEnumerable<string[]> written)
    {
        var scopes = new List<string[]>();
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var keys in written.Select(k => k.Length > RowDepth ? k[..RowDepth] : k).OrderBy(k => k.Length))
        {
            var covered = false;
            for (var depth = 0; depth <= keys.Length && !covered; depth++)
                covered = kept.Contains(DatabasePath.Join(keys.AsSpan(0, depth)));
            if (covered) continue;
            kept.Add(DatabasePath.Join(keys));
            scopes.Add(keys);
        }
        return scopes;
    }

    DatabaseException Unreadable(string why, Exception? inner = null)
    {
        var message = $"The database file {_file} cannot be read: {why.TrimEnd('.')}. Move it aside or put back a copy; the game will not start over with an empty database in its place.";
        return inner is null ? new DatabaseException(message) : new DatabaseException(message, inner);
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>The statements of one commit, prepared once and bound by parameter.</summary>
    sealed class Rows : IDisposable
    {
        readonly SqliteCommand _put, _remove, _removeBelow, _removeAll;
        readonly Action<SqliteCommand> _ran;

        public Rows(SqliteConnection connection, SqliteTransaction transaction, Action<SqliteCommand> ran)
        {
            _ran = ran;
            _put = Command(connection, transaction, "INSERT OR REPLACE INTO nodes (path, value) VALUES ($path, $value)", "$path", "$value");
            _remove = Command(connection, transaction, "DELETE FROM nodes WHERE path = $path", "$path");
            // Keys never hold "/", and "0" follows it, so this range is exactly the paths below.
            _removeBelow = Command(connection, transaction, "DELETE FROM nodes WHERE path >= $from AND path < $to", "$from", "$to");
            _removeAll = Command(connection, transaction, "DELETE FROM nodes");
        }

        /// <summary>The bytes of paths and values put so far.</summary>
        public long Bytes { get; private set; }

        public void RemoveAll() => Run(_removeAll);

        /// <summary>Makes the rows at and below the scope, and those above it, agree with the tree; <paramref name="saved"/> is what they hold now.</summary>
        public void Rewrite(TreeNode? saved, TreeNode? root, string[] scope)
        {
            for (var depth = 0; depth < scope.Length; depth++)
            {
                var above = scope.AsSpan(0, depth);
                if (Tree.Get(root, above) is TreeLeaf leaf)
                {
                    RemoveBelow(above);
                    Put(DatabasePath.Join(above), leaf);
                    return;
                }
                // Such a row would be a plain value that has since become an object.
                if (Tree.Get(saved, above) is TreeLeaf) Run(_remove, DatabasePath.Join(above));
            }
            Sync(scope, Tree.Get(saved, scope), Tree.Get(root, scope));
        }

        public void Dispose()
        {
            foreach (var command in (SqliteCommand[])[_put, _remove, _removeBelow, _removeAll]) command.Dispose();
        }

        // Writes the rows of the node that differ from those saved there before, and removes those it no longer has.
        void Sync(string[] keys, TreeNode? saved, TreeNode? node)
        {
            if (ReferenceEquals(saved, node)) return;
            var isRow = node is TreeLeaf || (node is not null && keys.Length == RowDepth);
            var wasRow = saved is TreeLeaf || (saved is not null && keys.Length == RowDepth);
            if (node is null || isRow)
            {
                if (isRow && wasRow && Tree.Same(saved, node)) return;
                if (saved is not null && !wasRow) RemoveBelow(keys);
                if (node is not null) Put(DatabasePath.Join(keys), node);
                else if (wasRow) Run(_remove, DatabasePath.Join(keys));
                return;
            }
            if (wasRow) Run(_remove, DatabasePath.Join(keys));
            var before = wasRow ? null : saved as TreeBranch;
            var after = (TreeBranch)node;
            foreach (var (key, child) in after.Children) Sync([.. keys, key], before?[key], child);
            if (before is null) return;
            foreach (var (key, child) in before.Children)
                if (after[key] is null) Sync([.. keys, key], child, null);
        }

        void Put(string path, TreeNode node)
        {
            var value = Tree.ToJson(node, arrays: false);
            Bytes += System.Text.Encoding.UTF8.GetByteCount(path) + System.Text.Encoding.UTF8.GetByteCount(value);
            Run(_put, path, value);
        }

        void RemoveBelow(ReadOnlySpan<string> keys)
        {
            if (keys.IsEmpty)
            {
                Run(_removeAll);
                return;
            }
            var path = DatabasePath.Join(keys);
            Run(_removeBelow, path + "/", path + "0");
        }

        void Run(SqliteCommand command, params string[] values)
        {
            for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
            command.ExecuteNonQuery();
            _ran(command);
        }

        static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql, params string[] names)
        {
            var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            foreach (var name in names) command.Parameters.Add(new SqliteParameter(name, SqliteType.Text));
            return command;
        }
    }
}
