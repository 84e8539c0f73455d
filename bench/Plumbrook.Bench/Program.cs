using System.Reflection;
using Plumbrook.Bench;

// Runs every benchmark, or those whose names are given: dotnet run -c Release --project bench/Plumbrook.Bench [names]
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .Where(b => args.Length == 0 || args.Contains(b.Name, StringComparer.OrdinalIgnoreCase))
    .OrderBy(b => b.Name)
    .ToList();
bool allMet = true;
foreach (var bench in benches)
{
    Console.WriteLine($"== {bench.Name}");
    KitProcessState.Forget();
    allMet &= bench.Run();
}
return allMet ? 0 : 1;
