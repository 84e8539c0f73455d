/// <summary>
/// What <see cref="UiBuild.Dialog"/> made: the root (the dimmed screen), the card, its title and message, and
/// its buttons. Put more content into the card with <see cref="UiBuild.Paragraph"/> or sized boxes; it stacks
/// in the order of the card's children.
/// </summary>
public readonly record struct DialogParts(RectTransform root, RectTransform card, Text title, Text message,
    Button? primary, Button? secondary);
