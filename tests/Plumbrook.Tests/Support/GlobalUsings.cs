global using System.Numerics;
global using Plumbrook.Platform;
global using Random = Plumbrook.Platform.Random;
