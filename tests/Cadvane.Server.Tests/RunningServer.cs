/*
 * Hosts the server's app inside the test process and offers the steps the tests share. Player
 * returns a client that carries a token, Submit uses it to upload a chart and post a play, and
 * Verified polls the id that Submit returned. The instance owns the app and Client and must be
 * disposed; clients made by Player are separate and are left to the caller.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Cadvane.Server.Accounts;
using Cadvane.Server.Charts;
using Cadvane.Server.Hosting;
using Cadvane.Server.Plays;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Cadvane.Server.Tests;

/// <summary>A server process's app, listening on a free loopback port, and a client of it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    /// <summary>
    /// The bytes 7, 14, up to 32 * 7 = 224, so the cast never overflows. Public so that a test can
    /// issue tokens under the server's own key.
    /// </summary>
    public static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)(i * 7)).ToArray();

    private RunningServer(WebApplication app, HttpClient client)
    {
        App = app;
        Client = client;
    }

    public WebApplication App { get; }

    public HttpClient Client { get; }

    /// <summary>
    /// Picked out of the app's hosted services, so that a test can add up what each worker
    /// verified.
    /// </summary>
    public IEnumerable<VerificationWorker> Workers => App.Services.GetServices<IHostedService>().OfType<VerificationWorker>();

    /// <summary>Starts a server on <paramref name="database"/>, listening on <paramref name="url"/> (a free loopback port unless given).</summary>
    public static async Task<RunningServer> Start(string database, Func<ServerSettings, ServerSettings>? adjust = null, string name = "test", string url = "http://127.0.0.1:0")
    {
        // The short poll keeps tests from waiting long on the queue. When adjust is given, the
        // object it returns replaces these settings whole.
        var settings = new ServerSettings { Database = database, TokenKey = Key, WorkerName = name, QueuePoll = TimeSpan.FromMilliseconds(50) };
        var app = await ServerHost.Create(adjust?.Invoke(settings) ?? settings, []);
        app.Urls.Add(url);
        await app.StartAsync();
        // Port 0 lets the system choose a free port, so servers can run side by side. The real
        // address is known only once the app has started, so it is read after StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(60) });
    }

    /// <summary>Registers <paramref name="name"/> and logs in: the client then sends its token.</summary>
    public async Task<HttpClient> Player(string name, string password = "correct horse")
    {
        // Each player needs a client of their own because the token goes into its default headers;
        // the shared Client stays without one.
        var client = new HttpClient { BaseAddress = Client.BaseAddress, Timeout = Client.Timeout };
        (await client.PostAsJsonAsync("/accounts", new Credentials(name, password))).EnsureSuccessStatusCode();
        var login = await client.PostAsJsonAsync("/login", new Credentials(name, password));
        login.EnsureSuccessStatusCode();
        var token = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    /// <summary>Uploads the play's chart, submits the play and returns its id once committed.</summary>
    public static async Task<long> Submit(HttpClient player, RecordedPlay play, PlaySubmission? submission = null)
    {
        (await player.PostAsJsonAsync("/charts", new ChartUpload(play.Chart, play.Canonical))).EnsureSuccessStatusCode();
        // A submission given by the caller replaces only this body. The chart uploaded above is
        // still the play's, so a changed submission should name that chart.
        var sent = await player.PostAsJsonAsync("/plays", submission ?? play.Submission);
        // Accepted (202) says only that the play was taken in; its verdict comes later, through
        // Verified.
        Assert.Equal(System.Net.HttpStatusCode.Accepted, sent.StatusCode);
        return (await sent.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetInt64();
    }

    /// <summary>The play's state once it has been verified (failing after a deadline).</summary>
    public static async Task<JsonElement> Verified(HttpClient player, long id)
    {
        // Any status other than "pending" ends the wait, "rejected" included, so callers must
        // check which one they got. The deadline is tested only after a pending answer, so a
        // verdict that arrives late is still returned.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (true)
        {
            var state = await player.GetFromJsonAsync<JsonElement>($"/plays/{id}");
            if (state.GetProperty("status").GetString() != "pending")
            {
                return state;
            }

            Assert.True(DateTime.UtcNow < deadline, $"play {id} was not verified in time");
            await Task.Delay(50);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // Stopping first lets the listener and the hosted workers shut down before the services
        // they use are disposed.
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
