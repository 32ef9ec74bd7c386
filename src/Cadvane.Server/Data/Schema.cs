/*
 * Brings the PostgreSQL database up to the tables the server's queries rely on. Migrate takes a
 * lock, reads the highest version recorded in schema_version, then sends each later entry of
 * s_Steps through Run and records its number. All of it shares one connection and one transaction,
 * so a failure at any step leaves the database as it was. ServerHost.Create awaits Migrate before
 * it maps an endpoint.
 */
using Npgsql;

namespace Cadvane.Server.Data;

/// <summary>
/// The database's schema, as numbered steps applied in order at start-up. Each step runs once, in
/// one transaction with its row in schema_version; servers starting together wait on one lock.
/// </summary>
public static class Schema
{
    /// <summary>
    /// PostgreSQL matches advisory locks by number alone, so servers with different values here
    /// would not wait for each other.
    /// </summary>
    private const long MigrationLock = 0x43414456414e45;

    /// <summary>
    /// A step's place is its version: the first entry is version 1. New steps go at the end,
    /// because a database that has recorded a version never runs that entry again, so an edit to it
    /// would reach new databases only. Columns added to plays must allow for rows already there:
    /// client_key and accuracy are null in those.
    /// </summary>
    private static readonly string[] s_Steps =
    [
        """
        CREATE TABLE accounts (
            id bigserial PRIMARY KEY,
            name text NOT NULL,
            name_key text NOT NULL UNIQUE,
            password_hash text NOT NULL,
            created_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE charts (
            hash text PRIMARY KEY CHECK (hash ~ '^[0-9a-f]{64}$'),
            canonical text NOT NULL,
            lanes int NOT NULL,
            uploaded_by bigint NOT NULL REFERENCES accounts (id),
            uploaded_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE plays (
            id bigserial PRIMARY KEY,
            account_id bigint NOT NULL REFERENCES accounts (id),
            chart_hash text NOT NULL REFERENCES charts (hash),
            rule_set text NOT NULL,
            keys int NOT NULL,
            rate real NOT NULL,
            score real NOT NULL,
            rank text NOT NULL,
            max_chain int NOT NULL,
            failed boolean NOT NULL,
            counts jsonb NOT NULL,
            replay text NOT NULL,
            submitted_at timestamptz NOT NULL DEFAULT now(),
            status text NOT NULL DEFAULT 'pending' CHECK (status IN ('pending', 'accepted', 'rejected')),
            reason text,
            ranked boolean NOT NULL DEFAULT false,
            verified_by text,
            verified_at timestamptz);
        CREATE INDEX plays_board ON plays (chart_hash, rule_set, keys, score DESC) WHERE ranked;
        CREATE TABLE verify_queue (play_id bigint PRIMARY KEY REFERENCES plays (id));
        CREATE TABLE verifications (
            play_id bigint PRIMARY KEY REFERENCES plays (id),
            worker text NOT NULL,
            at timestamptz NOT NULL DEFAULT now());
        """,
        """
        ALTER TABLE plays ADD COLUMN client_key uuid;
        CREATE UNIQUE INDEX plays_client_key ON plays (account_id, client_key);
        """,
        """
        ALTER TABLE plays ADD COLUMN accuracy real;
        """,
    ];

    /// <summary>The newest step this server knows.</summary>
    public static int Version => s_Steps.Length;

    /// <summary>Applies every step the database lacks; a database newer than this server is refused.</summary>
    public static async Task Migrate(NpgsqlDataSource data, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        await using var connection = await data.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // Taken before the version is read and held until the transaction ends. A second server
        // waits here, then reads the version the first one committed and finds nothing left to do.
        await Run(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", cancel, ("lock", MigrationLock));
        await Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version int PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", cancel);
        // An empty table gives 0, so a new database starts at step 1.
        await using (var read = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_version", connection, transaction))
        {
            var current = Convert.ToInt32(await read.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
            if (current > Version)
            {
                throw new InvalidOperationException($"The database's schema is version {current}, newer than this server's {Version}; start a newer server.");
            }

            // With 1 recorded and Version 3, this runs s_Steps[1] and s_Steps[2] and records 2 and
            // 3. With 3 recorded it runs nothing.
            for (var step = current + 1; step <= Version; step++)
            {
                await Run(connection, transaction, s_Steps[step - 1], cancel);
                await Run(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)", cancel, ("version", step));
            }
        }

        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// Each value's .NET type picks its database type: the long lock key goes as bigint, the int
    /// step as integer. A step's several statements go as one command, which Npgsql splits at the
    /// semicolons.
    /// </summary>
    private static async Task Run(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancel, params (string Name, object Value)[] values)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync(cancel);
    }
}
