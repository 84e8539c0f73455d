/*
 * Wraps the list of partner games in a JSON object under "apps".
 */
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Vendor;

internal sealed record AppListBody([property: JsonPropertyName("apps")] IReadOnlyList<AppBody> Apps);
