/// <summary>One entry of the screen browser: a name for <c>--scene</c>, what it shows, and how to build it.</summary>
public readonly record struct SampleScene(string name, string description, Action build);
