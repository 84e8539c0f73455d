/*
 * Builds the chart as one SVG string: Svg fixes the shared scale and each day's slot, and Bar
 * draws one rectangle in it. Coordinates are written with the invariant culture, since SVG needs a
 * decimal point whatever the server's locale.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Plumbrook.Services.OperatorConsole.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>
/// The overview's bars, drawn on the server as SVG: per day a credits bar and a payouts bar on one scale, with the
/// day's figures as each bar's title, so the page needs no script to show them.
/// </summary>
internal static class DayChart
{
    const int Width = 900, Height = 240, Left = 96, Bottom = 24, Top = 12;

    public static string Svg(IReadOnlyList<DayTotals> days, string currency)
    {
        // At least one day is needed, as Max throws on an empty list. The floor of 1 keeps Bar
        // from dividing by zero when all amounts are zero.
        long highest = Math.Max(1, days.Max(d => Math.Max(d.CreditedMicros, d.PaidOutMicros)));
        // Thirty days get 804 / 30 = 26.8 units each: a tenth stays free before the bars, each bar
        // takes 38%, and 14% is left after them.
        double slot = (Width - Left) / (double)days.Count;
        double bar = slot * 0.38;
        int plot = Height - Bottom - Top;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg viewBox="0 0 {Width} {Height}" role="img" aria-label="Credits and payouts per day">""");
        svg.Append(CultureInfo.InvariantCulture, $"""<line class="axis" x1="{Left}" y1="{Top + plot}" x2="{Width}" y2="{Top + plot}"/>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Left - 8}" y="{Top + 10}" text-anchor="end">{Escape(ConsoleFormat.Amount(highest, currency))}</text>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Left - 8}" y="{Top + plot}" text-anchor="end">0</text>""");
        for (int i = 0; i < days.Count; i++)
        {
            var day = days[i];
            double x = Left + i * slot + slot * 0.1;
            Bar(svg, "credits", x, bar, day.CreditedMicros, highest, plot, $"{day.Day:MMM d}: credits {ConsoleFormat.Amount(day.CreditedMicros, currency)}");
            Bar(svg, "payouts", x + bar, bar, day.PaidOutMicros, highest, plot, $"{day.Day:MMM d}: payouts {ConsoleFormat.Amount(day.PaidOutMicros, currency)}");
            // Labels are centred where the two bars meet; 30 days get them at indexes 0, 5, 10,
            // 15, 20, 25 and 29.
            if (i % 5 == 0 || i == days.Count - 1)
                svg.Append(CultureInfo.InvariantCulture,
                    $"""<text x="{x + bar:0.#}" y="{Height - 6}" text-anchor="middle">{day.Day.ToString("MMM d", CultureInfo.InvariantCulture)}</text>""");
        }
        return svg.Append("</svg>").ToString();
    }

    static void Bar(StringBuilder svg, string kind, double x, double width, long micros, long highest, int plot, string title)
    {
        // An amount other than zero gets at least one unit, so a tiny one stays visible. SVG's y
        // grows downwards: a quarter of the highest is 51 high and starts at 12 + 204 - 51 = 165.
        double height = micros == 0 ? 0 : Math.Max(1, plot * (double)micros / highest);
        svg.Append(CultureInfo.InvariantCulture,
            $"""<rect class="{kind}" x="{x:0.##}" y="{Top + plot - height:0.##}" width="{width:0.##}" height="{height:0.##}"><title>{Escape(title)}</title></rect>""");
    }

    static string Escape(string text) => WebUtility.HtmlEncode(text);
}
