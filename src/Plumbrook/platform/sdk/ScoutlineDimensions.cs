/*
 * Collects an event's optional texts in mutable fields, which Scoutline.Append reads through Set
 * and writes as the line's "dimensions" object.
 */
namespace Plumbrook.Platform;

/// <summary>The named text dimensions of a standard event; null or empty ones are left unset.</summary>
public sealed class ScoutlineDimensions
{
    public string? elementName, elementId, itemType, itemName, itemId, adSdkName, adNetwork, adPlacement,
        categoryName, providerName, method;

    /// <summary>
    /// Runs lazily: the fields are read when enumeration begins, not when Set is called.
    /// </summary>
    internal IEnumerable<(string name, string value)> Set()
    {
        (string, string?)[] all =
        {
            ("element_name", elementName), ("element_id", elementId), ("item_type", itemType),
            ("item_name", itemName), ("item_id", itemId), ("ad_sdk_name", adSdkName), ("ad_network", adNetwork),
            ("ad_placement", adPlacement), ("category_name", categoryName), ("provider_name", providerName),
            ("method", method),
        };
        // Only null and "" are skipped; a text of one space is still yielded.
        foreach (var (name, value) in all)
            if (!string.IsNullOrEmpty(value)) yield return (name, value);
    }
}
