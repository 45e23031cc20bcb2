/*
 * Finds the installed PostgreSQL binaries, creates a cluster and hands the caller an object whose
 * lifetime is the server's. TryStart is the only way in, as the constructor is private: it chooses
 * folder, port and user, then initialises and starts the cluster through RunPg. Every command ends
 * in Run, which turns a nonzero exit code into an InvalidOperationException; TryStart turns that
 * into null and a reason, while Dispose swallows it.
 */
using System.Diagnostics;

namespace Hornbill.Bench.Server;

/// <summary>
/// A PostgreSQL cluster in a temp folder for one benchmark run, started the way ./hornbill test does (trust auth
/// on loopback, fsync off), or durable (fsync and synchronous commit on, as PostgreSQL ships); stopped and
/// deleted on dispose.
/// </summary>
internal sealed class ThrowawayPostgres : IDisposable
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly bool _asPostgresUser;

    private ThrowawayPostgres(string bin, string folder, bool asPostgresUser, string connectionString)
    {
        _bin = bin;
        _folder = folder;
        _asPostgresUser = asPostgresUser;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    /// <summary>Starts a cluster, or returns null (with the reason) when no PostgreSQL binaries are installed.</summary>
    public static ThrowawayPostgres? TryStart(out string? reason, bool durable = false)
    {
        reason = null;
        string? bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(Directory.Exists)
                .OrderBy(d => Version.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : new Version(0, 0)).LastOrDefault()
            : null;
        if (bin is null) { reason = "PostgreSQL is not installed (./hornbill setup installs it)"; return null; }

        string folder = Directory.CreateTempSubdirectory("hornbill-bench-pg.").FullName;
        // initdb and pg_ctl refuse to run as root, so a privileged run hands them to the postgres
        // account, which then also names the database superuser.
        bool root = Environment.IsPrivilegedProcess;
        string user = root ? "postgres" : Environment.UserName;
        // Gives 20000 to 39999, since Next excludes its upper bound.
        int port = 20000 + Random.Shared.Next(20000);
        var pg = new ThrowawayPostgres(bin, folder, root, $"Host=127.0.0.1;Port={port};Username={user};Database=postgres");
        // The temp folder belongs to root at this point, so without the change of owner initdb
        // could not create data inside it.
        if (root) Run("chown", "postgres", folder);
        try
        {
            pg.RunPg($"'{bin}/initdb' -D '{folder}/data' -U '{user}' -A trust");
            // -w returns once the server accepts connections, so ConnectionString works as soon as
            // TryStart returns. -l sends the server's output to a file; otherwise the server would
            // inherit the redirected pipes and Run would wait for their end as long as it lives.
            // -k keeps the Unix socket in the temp folder.
            pg.RunPg($"'{bin}/pg_ctl' -D '{folder}/data' -o \"-p {port} -k '{folder}' -c listen_addresses=127.0.0.1 -c max_connections=200{(durable ? "" : " -c fsync=off")}\" -l '{folder}/log' -w start");
            return pg;
        }
        catch (InvalidOperationException e)
        {
            reason = e.Message;
            // The cluster may be half built here: Dispose copes with a server that never started
            // and still removes the folder.
            pg.Dispose();
            return null;
        }
    }

    /// <summary>The cluster's durability settings as it reports them ("fsync on, synchronous_commit on").</summary>
    public string Describe()
    {
        using var connection = new Npgsql.NpgsqlConnection(ConnectionString);
        connection.Open();
        string Show(string name)
        {
            using var command = new Npgsql.NpgsqlCommand("SHOW " + name, connection);
            return $"{name} {command.ExecuteScalar()}";
        }
        return $"{Show("fsync")}, {Show("synchronous_commit")}, {Show("wal_sync_method")}";
    }

    private void RunPg(string command)
    {
        if (_asPostgresUser) Run("su", "postgres", "-s", "/bin/sh", "-c", command);
        else Run("/bin/sh", "-c", command);
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} failed ({process.ExitCode}): {error.Trim()}");
    }

    public void Dispose()
    {
        // The stop comes before the delete so the server no longer uses the files. Immediate mode
        // skips the shutdown checkpoint, which is no loss as the data goes next.
        try { RunPg($"'{_bin}/pg_ctl' -D '{_folder}/data' -m immediate stop"); } catch (InvalidOperationException) { }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
