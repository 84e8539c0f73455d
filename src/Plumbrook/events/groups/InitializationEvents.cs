/*
 * Holds argument-free slots for the two outcomes of initialization.
 */
namespace Velmora.Corvana;

public sealed class InitializationEvents
{
    public Action? onSuccess;
    public Action? onFailure;
}
