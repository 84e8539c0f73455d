namespace Plumbrook.Services.OperatorConsole;

/// <summary>The sections the layout's navigation links to, in order; a page names its own in ViewData["Section"].</summary>
internal static class ConsoleNavigation
{
    public static readonly (string Section, string Href, string Label)[] Sections =
    [
        ("overview", "/console", "Overview"),
        ("players", "/console/player", "Players"),
        ("payouts", "/console/payouts", "Payouts"),
        ("claims", "/console/claims", "Claims"),
        ("audit", "/console/audit", "Audit log"),
    ];
}
