using Zephrane.Backend;

await using var server = await BackendServer.StartStandaloneAsync(args);
await server.WaitForShutdownAsync();
