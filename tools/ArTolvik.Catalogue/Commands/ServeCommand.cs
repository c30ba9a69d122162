/*
 * Defines the serve sub-command. Create gathers the options into a ContentServerOptions, and Run
 * starts the server, prints its addresses and then blocks until SIGINT or SIGTERM arrives. The
 * signal handler only sets an event; the waiting thread does the shutdown by leaving the using
 * blocks.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>serve DIR: static files over HTTP until interrupted, optionally with injected faults.</summary>
public sealed class ServeCommand : ICatalogueCommand
{
    public Command Create()
    {
        var folder = new Argument<string>("DIR") { Description = "folder to serve (a build output)" };
        var port = new Option<int>("--port") { Description = "port to listen on (0: a free one)", DefaultValueFactory = _ => 8080 };
        var host = new Option<string>("--host") { Description = "address to listen on", DefaultValueFactory = _ => "127.0.0.1" };
        var faultRate = new Option<double>("--fault-rate") { Description = "share of requests that fail (0 to 1)" };
        var faultSeed = new Option<int>("--fault-seed") { Description = "seed of the fault draw", DefaultValueFactory = _ => 1 };
        var slow = new Option<int>("--slow") { Description = "limit each response to this many KiB per second" };
        var command = new Command("serve", "serve a folder as static files (no listing, no path escaping the folder, ranges)")
            { folder, port, host, faultRate, faultSeed, slow };
        // Fault rate and speed limit have no default factory, so they arrive as 0 when left out.
        command.SetAction(r => Run(r.GetValue(folder)!, r.GetValue(host)!, r.GetValue(port), new ContentServerOptions
        {
            FaultRate = r.GetValue(faultRate),
            FaultSeed = r.GetValue(faultSeed),
            SlowKiBPerSecond = r.GetValue(slow),
        }));
        return command;
    }

    private static int Run(string folder, string host, int port, ContentServerOptions options)
    {
        ContentServer server;
        try
        {
            // Started outside the using block so that only start-up failures are turned into the
            // message below.
            server = ContentServer.Start(folder, host, port, options);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            return ToolIO.Fail("cannot serve: " + e.Message);
        }
        using (server)
        {
            // Root and address are asked of the running server, not taken from the arguments,
            // since --port 0 leaves the port open until it is bound.
            Console.Out.WriteLine($"serving {server.Root} at {server.BaseUrl}");
            foreach (var edition in ContentAddress.Editions)
                if (File.Exists(Path.Combine(server.Root, edition, ContentAddress.ManifestFileName)))
                    Console.Out.WriteLine($"  {edition}: {server.Url(ContentAddress.ManifestPath(edition))}");
            using var stop = new ManualResetEventSlim();
            void Stop(PosixSignalContext context)
            {
                // Cancels the default handling, which would end the process at once, before the
                // server is disposed and the exit code returned.
                context.Cancel = true;
                stop.Set();
            }
            // The registrations must stay alive during the wait. Being declared after the event,
            // they are disposed before it, so the handler is unregistered first.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            stop.Wait();
            Console.Out.WriteLine("stopped");
        }
        return 0;
    }
}
