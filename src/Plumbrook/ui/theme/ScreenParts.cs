/// <summary>What <see cref="UiBuild.FullScreen"/> made: the screen's root, its back button, title and body.</summary>
public readonly record struct ScreenParts(RectTransform root, Button back, Text title, RectTransform body);
