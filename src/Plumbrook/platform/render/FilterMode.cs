/*
 * Names the two texture filter choices; Point is the zero default.
 */
namespace Plumbrook.Platform;

public enum FilterMode { Point, Bilinear }
