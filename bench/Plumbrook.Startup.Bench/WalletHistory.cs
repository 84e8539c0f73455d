using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

/// <summary>
/// Gives an install's player a wallet history of a chosen length in the services' SQLite file. The entries added are
/// booked before the player's first one, so the newest entry the last session counted stays the newest: a history
/// that earlier sessions have counted, of which a start reads only what came after.
/// </summary>
static class WalletHistory
{
    public static void Fill(string servicesDataDir, string appDataDir, int entries)
    {
        string player = JsonNode.Parse(File.ReadAllText(Path.Combine(appDataDir, "scoutline-install.json")))!["userId"]!.GetValue<string>();
        using var db = new SqliteConnection($"Data Source={Path.Combine(servicesDataDir, "services.db")};Pooling=False;Default Timeout=30");
        db.Open();
        using var transaction = db.BeginTransaction();
        long had = Scalar(db, transaction, "SELECT COUNT(*) FROM entries WHERE user_id = @user", player);
        long first = Scalar(db, transaction, "SELECT COALESCE(MIN(created_at_ms), 0) FROM entries WHERE user_id = @user", player);
        if (had == 0 || had > entries)
            throw new InvalidOperationException($"the player {player} has {had} wallet entries; {entries} were wanted");
        const long Micros = 1_000; // a tenth of a cent each, so the balance stays that of a real player
        long adding = entries - had;
        using (var insert = db.CreateCommand())
        {
            insert.Transaction = transaction;
            // One a second, the last a second before the player's first.
            insert.CommandText = """
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count)
                INSERT INTO entries (user_id, type, amount_micros, created_at_ms)
                SELECT @user, 'level', @micros, @first - i * 1000 FROM n;
                UPDATE accounts SET balance_micros = balance_micros + @count * @micros WHERE user_id = @user;
                """;
            insert.Parameters.AddWithValue("@count", adding);
            insert.Parameters.AddWithValue("@user", player);
            insert.Parameters.AddWithValue("@micros", Micros);
            insert.Parameters.AddWithValue("@first", first);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        long now = Scalar(db, null, "SELECT COUNT(*) FROM entries WHERE user_id = @user", player);
        if (now != entries) throw new InvalidOperationException($"the player {player} has {now} wallet entries, not {entries}");
    }

    static long Scalar(SqliteConnection db, SqliteTransaction? transaction, string sql, string player)
    {
        using var command = db.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("@user", player);
        return Convert.ToInt64(command.ExecuteScalar());
    }
}
