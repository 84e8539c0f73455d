namespace Plumbrook.Platform;

/// <summary>A link of a label's rich text: its id and the characters it covers in the shown text.</summary>
public readonly record struct TextLink(string linkId, int firstCharacterIndex, int characterCount, string text);
