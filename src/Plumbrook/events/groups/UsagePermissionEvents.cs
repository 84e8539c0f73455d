/*
 * Holds the usage permission slots, keeping request answers apart from permission state.
 */
namespace Velmora.Corvana;

public sealed class UsagePermissionEvents
{
    public Action? OnShown;
    public Action? OnAccepted;
    public Action? OnDeclined;
    public Action? OnPermissionGiven;
    public Action? OnPermissionMissing;
}
