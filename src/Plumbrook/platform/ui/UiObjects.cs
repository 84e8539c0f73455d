namespace Plumbrook.Platform;

/// <summary>Small helpers shared by the toolkit's components.</summary>
internal static class UiObjects
{
    /// <summary>The component's rectangle; a plain transform is replaced by one, as UI components need it.</summary>
    public static RectTransform EnsureRectTransform(Component component) =>
        component.transform as RectTransform ?? component.gameObject.AddComponent<RectTransform>();
}
