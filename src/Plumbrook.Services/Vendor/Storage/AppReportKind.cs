namespace Plumbrook.Services.Vendor.Storage;

/// <summary>The player clicked a partner game's offer or saw it.</summary>
internal enum AppReportKind { Click, View }
