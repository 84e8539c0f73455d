/*
 * Fixed descriptions of a database that cannot serve, shared as single instances.
 * DatabaseHealth.ProblemOf picks one from an exception, and null stands for no problem.
 * DatabaseHealth compares them by reference, so finding the same instance again logs nothing.
 */
namespace Plumbrook.Services.Http;

/// <summary>Why the database cannot serve: what health says, what an error answer says and what the log says.</summary>
internal sealed record DatabaseProblem(string Health, string Error, string Began, string Ended)
{
    public static readonly DatabaseProblem Unreachable = new("database unreachable",
        "the database cannot be reached; try again shortly",
        "database unreachable, answering 503 until it is back", "database reachable again");

    public static readonly DatabaseProblem DiskFull = new("database cannot take writes: disk full",
        "disk full: the database cannot take writes; try again later",
        "database cannot take writes (disk full), answering 503 until it can", "database takes writes again");

    /// <summary>
    /// ServiceMeters.KindOf labels whatever is neither DiskFull nor this one "unreachable", so a
    /// further problem needs its own case there.
    /// </summary>
    public static readonly DatabaseProblem ReadOnly = new("database cannot take writes: read-only",
        "the database is read-only: it cannot take writes; try again later",
        "database cannot take writes (read-only), answering 503 until it can", "database takes writes again");
}
