/*
 * Parses the options, opens the boards and serves until shutdown is requested; a usage error or a
 * listed failure to open the boards ends the process with exit code 2 before serving starts.
 */
using Vexlark.Server;

ServerOptions o;
try { o = ServerOptions.Parse(args); }
catch (ServerOptions.UsageException e)
{
    Console.Error.WriteLine($"vexlark-server: {e.Message}");
    return 2;
}
if (o.Help) { Console.WriteLine(ServerOptions.Usage); return 0; }

BoardService service;
try { service = BoardService.Create(o); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Data.Common.DbException)
{
    Console.Error.WriteLine($"vexlark-server: the boards cannot be opened: {e.Message}");
    return 2;
}
// Disposal is awaited even if StartAsync throws.
await using (service)
{
    await service.StartAsync();
    Console.WriteLine($"vexlark-server: serving {service.Address} ({service.StoreName}, {service.Workers} workers)");
    await service.App.WaitForShutdownAsync();
}
return 0;
