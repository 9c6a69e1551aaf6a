/*
 * Turns a BackendOptions into a listening server and later takes it down again. The constructor is
 * private, so StartAsync is the way in: it checks the address, opens the database, builds the web
 * app around one BackendStore, folds leftover rank changes, maps the routes, starts listening and
 * only then creates the RankChangeFolder. The returned instance owns the app, the folder and the
 * database, and DisposeAsync releases them in that order.
 */
using System.Net;
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Endpoints;
using Frostbrush.Backend.Http;
using Frostbrush.Backend.Storage;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Frostbrush.Backend;

/// <summary>
/// The game backend, running: a Kestrel server on its address with the backend's routes over its database.
/// It listens on loopback unless told otherwise, and anywhere else only with HTTPS.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly BackendDatabase database;
    private readonly RankChangeFolder folder;

    private BackendServer(WebApplication app, BackendDatabase database, RankChangeFolder folder, Uri address)
    {
        this.app = app;
        this.database = database;
        this.folder = folder;
        BaseAddress = address;
    }

    /// <summary>Where the server answers, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>"sqlite" or "postgresql".</summary>
    public string DatabaseKind => database.Kind;

    /// <summary>
    /// Null only between the private constructor and the object initializer in StartAsync, so a
    /// caller of StartAsync finds it set.
    /// </summary>
    internal BackendStore Store { get; private set; } = null!;

    /// <summary>Opens the database (applying its migrations) and starts listening.</summary>
    /// <exception cref="InvalidOperationException">Off loopback without a certificate, or the database cannot be opened.</exception>
    public static async Task<BackendServer> StartAsync(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var https = !string.IsNullOrEmpty(options.CertificatePath);
        // Checked before the database is opened, so a refused configuration touches no data.
        // IPAddress.Any is not a loopback address and therefore needs a certificate.
        if (!IPAddress.IsLoopback(options.BindAddress) && !https)
        {
            throw new InvalidOperationException($"The backend listens on {options.BindAddress} only with HTTPS: give it a certificate.");
        }

        // Stays outside the try: if opening throws, there is no database object here to release.
        var database = await BackendDatabase.OpenAsync(options).ConfigureAwait(false);
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
                kestrel.Listen(options.BindAddress, options.Port, listen =>
                {
                    if (https)
                    {
                        listen.UseHttps(options.CertificatePath!, options.CertificatePassword);
                    }
                });
            });
            var app = builder.Build();
            var store = new BackendStore(database, options);

            // Changes a stopped server left unfolded are folded before the first request.
            await store.FoldRankChangesAsync().ConfigureAwait(false);
            app.UseBackendPipeline(options);
            app.MapAuth(store);
            app.MapTime(store);
            // The next four calls hang their routes on what MapEntities returns, not on the app
            // itself, so they share whatever it sets up.
            var entities = app.MapEntities(store);
            entities.MapPlayers(store);
            entities.MapObjects(store);
            entities.MapCurrency(store);
            entities.MapStatistics(store);
            app.MapLeaderboards(store);
            app.MapIdentity(store);
            await app.StartAsync().ConfigureAwait(false);

            // Must come after StartAsync, because a configured port of 0 becomes a real port
            // number only once the server is bound.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var address = new Uri(bound.Replace("[::]", "localhost", StringComparison.Ordinal) + "/");
            options.Log?.Invoke($"backend ready on {address} ({database.Kind})");
            return new BackendServer(app, database, new RankChangeFolder(store, options.Log), address) { Store = store };
        }
        catch
        {
            // Until a server object is returned this method owns the database, so a failure while
            // folding, mapping or binding releases it before the same exception travels on.
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Requests stop first, then the folder, which works through the store and so needs the
        // database. Closing the database any earlier would pull it from under work still in
        // progress.
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await folder.DisposeAsync().ConfigureAwait(false);
        await database.DisposeAsync().ConfigureAwait(false);
    }
}
