/*
 * Holds the rating slots, all three filled by default logging.
 */
namespace Velmora.Corvana;

public sealed class RatingEvents
{
    public Action? OnShown;
    public Action? OnAccepted;
    public Action? OnDeclined;
}
