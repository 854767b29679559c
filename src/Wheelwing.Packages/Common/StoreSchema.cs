using Microsoft.Data.Sqlite;

namespace Wheelwing.Packages.Common;

/// <summary>
/// Checks that a service store holds only what the game makes there: its own tables, no views and no
/// triggers, and at a path of its own rather than a link. A view or a trigger put in by someone else runs inside
/// every read or write of the game (an endless query hangs it), so such a store is refused like one that cannot be opened.
/// </summary>
internal static class StoreSchema
{
    /// <summary>
    /// Opens (or makes) a service store at <paramref name="path"/>: only a regular file of its own, its tables made by
    /// <paramref name="createSql"/>, then checked to hold nothing but <paramref name="tables"/>. Throws when it cannot be used.
    /// </summary>
    public static SqliteConnection Open(string path, int timeoutSeconds, string createSql, params string[] tables)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = timeoutSeconds,
        }.ToString());
        try
        {
            CheckPath(path);
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandTimeout = timeoutSeconds;
            cmd.CommandText = createSql;
            cmd.ExecuteNonQuery();
            Check(db, timeoutSeconds, tables);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Throws a <see cref="SqliteException"/> naming what is foreign when the store holds more than <paramref name="tables"/> as plain tables.</summary>
    public static void Check(SqliteConnection db, int timeoutSeconds, params string[] tables)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandTimeout = timeoutSeconds;
        cmd.CommandText = "SELECT type, name FROM sqlite_master WHERE type IN ('view', 'trigger') OR (type = 'table' AND name IN (" + Names(tables.Length) + "))";
        for (int i = 0; i < tables.Length; i++) cmd.Parameters.AddWithValue("$t" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), tables[i]);
        int ownTables = 0;
        string? foreign = null;
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                string type = r.GetString(0);
                if (type == "table") ownTables++;
                else foreign ??= $"a {type} '{Wheelwing.Engine.Platform.LogText.Cut(r.GetString(1))}'";
            }
        }
        if (foreign is null && ownTables == tables.Length) return;
        // SQLITE_CORRUPT: the store is not one the game can use as it is.
        throw new SqliteException($"the store holds {foreign ?? "a view or other object in place of one of its tables"} that the game did not make, so it is not used", 11);
    }

    /// <summary>
    /// Throws a <see cref="SqliteException"/> when the store's path is a link or anything but a regular file: SQLite would follow it and make
    /// or change a database somewhere else (another program's, or a new file outside the data folder).
    /// </summary>
    public static void CheckPath(string path)
    {
        // SQLite's side files (the journal) are written through a link just the same.
        foreach (string suffix in SideFiles)
        {
            if (new FileInfo(path + suffix).LinkTarget is { } target)
                throw new SqliteException($"{Path.GetFileName(path + suffix)} is a link to {Wheelwing.Engine.Platform.LogText.Cut(target)}, and the game's store is never opened through a link", 14);
            // A pipe would hold the opening, a device or folder is not the game's to write in.
            if (Wheelwing.Engine.Platform.BoundedFile.KindOf(path + suffix, followLinks: false) is { } kind and not "a regular file")
                throw new SqliteException($"{Path.GetFileName(path + suffix)} is {kind}, not a regular file, and the game's store is only kept in one", 14);
        }
    }

    private static readonly string[] SideFiles = ["", "-journal", "-wal", "-shm"];

    private static string Names(int n)
    {
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < n; i++) s.Append(i == 0 ? "$t" : ", $t").Append(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s.ToString();
    }
}
