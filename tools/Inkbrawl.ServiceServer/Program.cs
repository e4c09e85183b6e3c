using Inkbrawl.ServiceServer;

// Reference server for the game's three outside services: online parameters, the game service and bundle files.
ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
await using var app = await ServiceServerApp.CreateAsync(options);
await app.StartAsync();
Console.WriteLine("Inkbrawl service server listening on " + ServiceServerApp.BoundAddress(app));
Console.WriteLine($"Point the game at it: {ServerOptions.GameVariable}={ServiceServerApp.BoundAddress(app)} ./run.sh");
await app.WaitForShutdownAsync();
return 0;
