namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>What an operator did, to be written to the audit log: who, what, on which record, and any detail.</summary>
internal sealed record AuditRecord(string Operator, string Action, string Record, string Detail);
