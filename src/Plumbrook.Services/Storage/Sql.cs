/*
 * Runs SQL text with named parameters for the stores. ExecuteAsync and ScalarAsync get their
 * command from Take, which reuses the one StatementCache holds for this connection and text or
 * builds a new one with Command. Code that needs a reader calls Command directly and must dispose
 * the result itself.
 */
using System.Data.Common;

namespace Plumbrook.Services.Storage;

/// <summary>Parameterised commands on any ADO.NET connection; SQL text never carries a value.</summary>
internal static class Sql
{
    public static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct,
        params (string Name, object? Value)[] parameters)
    {
        var (command, kept) = Take(connection, transaction, sql, parameters);
        try
        {
            await command.ExecuteNonQueryAsync(ct);
        }
        finally
        {
            // A kept command stays undisposed even after a failure, because the next call with the
            // same text on this connection may take it again.
            if (!kept)
                await command.DisposeAsync();
        }
    }

    /// <summary>The first column of the first row; null when there is no row or the value is NULL.</summary>
    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct,
        params (string Name, object? Value)[] parameters)
    {
        var (command, kept) = Take(connection, transaction, sql, parameters);
        try
        {
            object? value = await command.ExecuteScalarAsync(ct);
            return value is DBNull ? null : value;
        }
        finally
        {
            if (!kept)
                await command.DisposeAsync();
        }
    }

    /// <summary>The connection's kept command when it keeps statements, otherwise a new one to dispose after use.</summary>
    static (DbCommand Command, bool Kept) Take(DbConnection connection, DbTransaction? transaction, string sql,
        (string Name, object? Value)[] parameters)
    {
        if (!StatementCache.TryGet(connection, sql, out var command))
            return (Command(connection, transaction, sql, parameters), false);
        // Assigned on each use, since a kept command still refers to the transaction of its
        // previous call.
        command.Transaction = transaction;
        // Equal counts are taken to mean equal names, so one SQL text must come with the same
        // parameter names each time. A command holding 0 parameters that is now given 2 takes the
        // other branch and is filled from scratch.
        if (command.Parameters.Count == parameters.Length)
        {
            foreach (var (name, value) in parameters)
                command.Parameters[name].Value = value ?? DBNull.Value;
        }
        else
        {
            command.Parameters.Clear();
            AddParameters(command, parameters);
        }
        return (command, true);
    }

    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        AddParameters(command, parameters);
        return command;
    }

    static void AddParameters(DbCommand command, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL; a plain null would count as a value that was
            // not supplied.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
    }
}
