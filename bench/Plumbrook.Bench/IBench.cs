namespace Plumbrook.Bench;

/// <summary>One benchmark: runs, prints its figures, and says whether its targets were met.</summary>
public interface IBench
{
    string Name { get; }

    bool Run();
}
