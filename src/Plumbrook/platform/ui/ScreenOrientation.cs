/*
 * Gives four distinct values for how the screen is turned.
 */
namespace Plumbrook.Platform;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }
