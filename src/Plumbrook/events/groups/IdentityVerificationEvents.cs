/*
 * Holds the identity check's slots, which default logging fills at setup.
 */
namespace Velmora.Corvana;

public sealed class IdentityVerificationEvents
{
    public Action? OnShown;
    public Action? OnVerificationStarted;
    public Action? OnVerificationSuccessful;
}
