using Microsoft.Data.Sqlite;

namespace Quorlin.Services.Database;

/// <summary>The database file: a row for each node at the depth of a record's fields, and for each plain value above it.</summary>
/// <remarks>
/// "users/&lt;id&gt;/coins" and "users/&lt;id&gt;/purchasedItems" are rows of their own, so saving a whole record rewrites
/// a few dozen rows rather than every leaf, and saving one field rewrites one row. Once open, only the writer uses it.
/// </remarks>
internal sealed class SqliteStore : IDisposable
{
    internal const int RowDepth = 3;
    const long LayoutVersion = 1;

    readonly string _file;
    SqliteConnection? _connection;

    SqliteStore(string file) => _file = file;

    /// <summary>Runs after each statement of a commit; tests break a commit halfway with it.</summary>
    internal Action<SqliteCommand>? StatementRan { get; set; }

    /// <summary>Opens or creates the file and reads the whole tree; a file that cannot be read is refused, never replaced.</summary>
    public static SqliteStore Open(string file, out TreeNode? root)
    {
        var store = new SqliteStore(file);
        try
        {
            store._connection = store.Connect();
            store.Prepare(store._connection);
            root = store.Load(store._connection);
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
            foreach (var scope in Scopes(written)) rows.Rewrite(root, scope);
            transaction.Commit();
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

    void Prepare(SqliteConnection connection)
    {
        if (Scalar(connection, "PRAGMA quick_check") is not "ok" and var problem) throw Unreadable($"it is damaged: {problem}");
        var version = (long)Scalar(connection, "PRAGMA user_version")!;
        if (version == LayoutVersion) return;
        if (version > LayoutVersion) throw Unreadable($"it was written by a newer version of the game (layout {version})");
        if ((long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")! != 0) throw Unreadable("it holds something other than the game's database");
        Execute(connection, $"""
            BEGIN;
            CREATE TABLE nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
            PRAGMA user_version = {LayoutVersion};
            COMMIT;
            """);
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

        /// <summary>Makes the rows at and below the scope, and those above it, agree with the tree.</summary>
        public void Rewrite(TreeNode? root, string[] scope)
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
                Run(_remove, DatabasePath.Join(above));
            }
            Run(_remove, DatabasePath.Join(scope));
            RemoveBelow(scope);
            Insert(scope, Tree.Get(root, scope));
        }

        public void Dispose()
        {
            foreach (var command in (SqliteCommand[])[_put, _remove, _removeBelow, _removeAll]) command.Dispose();
        }

        void Insert(string[] keys, TreeNode? node)
        {
            if (node is null) return;
            if (node is TreeLeaf || keys.Length == RowDepth)
            {
                Put(DatabasePath.Join(keys), node);
                return;
            }
            foreach (var (key, child) in ((TreeBranch)node).Children)
                Insert([.. keys, key], child);
        }

        void Put(string path, TreeNode node) => Run(_put, path, Tree.ToJson(node, arrays: false));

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
