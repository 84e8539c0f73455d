/*
 * Chooses whether Image paints its whole area or just the fillAmount part.
 */
namespace Plumbrook.Platform;

public enum ImageType { Simple, Filled }
