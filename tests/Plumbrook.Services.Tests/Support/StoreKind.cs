/*
 * Names the databases the service tests can run against.
 */
namespace Plumbrook.Services.Tests.Support;

public enum StoreKind { Sqlite, Postgres }
