using Zephrane.Bench;

// Each scenario lives in its own file; add it here by name.
var scenarios = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["core"] = CoreBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["ui"] = UiBenchmark.Run,
    ["missions"] = MissionBenchmark.Run,
    ["mission"] = MissionRunBenchmark.Run,
    ["galaxy"] = GalaxyBenchmark.Run,
    ["hangar"] = HangarBenchmark.Run,
    ["shop"] = ShopBenchmark.Run,
    ["window"] = WindowBenchmark.Run,
};

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("Usage: dotnet run -c Release --project bench -- <scenario>");
    Console.Error.WriteLine("Scenarios: " + string.Join(", ", scenarios.Keys));
    return 64;
}

return run(args[1..]);
