namespace Plumbrook.Platform;

/// <summary>Which way a filled image grows: sideways from <c>fillOrigin</c> 0 = left, or up from 0 = bottom.</summary>
public enum FillMethod { Horizontal, Vertical }
