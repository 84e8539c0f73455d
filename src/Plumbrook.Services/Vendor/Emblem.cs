namespace Plumbrook.Services.Vendor;

/// <summary>The white shape on a partner game's pictures, so games tell apart at a glance.</summary>
internal enum Emblem { Circle, Diamond, Triangle, Square, Ring, Cross }
