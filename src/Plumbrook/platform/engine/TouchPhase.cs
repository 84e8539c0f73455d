/*
 * Stages that Touch.phase reports for a finger; the default is Began.
 */
namespace Plumbrook.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }
