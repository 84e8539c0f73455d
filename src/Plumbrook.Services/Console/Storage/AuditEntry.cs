namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>One line of the audit log as it was written.</summary>
internal sealed record AuditEntry(long Id, DateTimeOffset At, string Operator, string Action, string Record, string Detail);
