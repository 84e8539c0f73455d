namespace Plumbrook.Platform;

/// <summary>
/// Which addresses a video may come from: web addresses, written out in full. Video addresses come from the
/// services' data, which must not make the decoder open a local file or device, so anything else (files, other
/// schemes, bare paths) is refused before a decoder sees it, and an address cannot pick a decoder protocol or pass
/// for an option.
/// </summary>
public static class VideoAddress
{
    static readonly string[] AllowedSchemes = { Uri.UriSchemeHttp, Uri.UriSchemeHttps };

    /// <summary>The parsed address, or null with the reason it is refused.</summary>
    public static Uri? Parse(string? text, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            refusal = "no video address is set";
            return null;
        }
        // A bare path also parses as a file address on this platform: demand the scheme be written out.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address)
            || Array.IndexOf(AllowedSchemes, address.Scheme) < 0
            || !text.StartsWith(address.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            refusal = $"the video address \"{text}\" is not an http or https address";
            return null;
        }
        return address;
    }
}
