/*
 * Offers three horizontal alignments for text, Left being the default value.
 */
namespace Plumbrook.PartnerGames;

public enum TextAlign { Left, Center, Right }
