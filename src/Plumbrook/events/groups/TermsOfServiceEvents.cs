/*
 * Holds the terms slots; default logging reports each as registration.
 */
namespace Velmora.Corvana;

public sealed class TermsOfServiceEvents
{
    public Action? OnShown;
    public Action? OnAccepted;
    public Action? OnDeclined;
}
