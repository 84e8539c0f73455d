namespace Plumbrook.Services.Payout;

/// <summary>What a category's round badge shows: a picture that reads at a glance, even at a thumb's size.</summary>
internal enum CategoryPictogram { Gift, Gamepad, Heart }
