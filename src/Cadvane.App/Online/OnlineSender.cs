using System.Net;
using System.Net.Http.Json;
using System.Text;

namespace Cadvane.App.Online;

/// <summary>
/// Sends the online queue's plays to the score server, oldest first, with the player's token. A
/// play leaves the queue once the server says it is stored; the chart goes first when the server
/// does not know it. When the server cannot be reached the rest wait for the next time; a play the
/// server refuses outright is kept, marked, and not sent again.
/// </summary>
public static class OnlineSender
{
    /// <summary>Sends what waits; returns how many plays the server stored.</summary>
    public static async Task<int> Deliver(HttpClient server, OnlineQueue queue, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(queue);
        var delivered = 0;
        foreach (var play in queue.Waiting())
        {
            try
            {
                var answer = await Post(server, "/plays", play.Submission, cancel);
                if (answer.StatusCode == HttpStatusCode.Conflict)
                {
                    var chart = await server.PostAsJsonAsync("/charts", new { hash = play.Chart, text = play.Canonical }, cancel);
                    if (!chart.IsSuccessStatusCode)
                    {
                        queue.Refused(play.Key, $"chart: {(int)chart.StatusCode} {await chart.Content.ReadAsStringAsync(cancel)}");
                        continue;
                    }

                    answer = await Post(server, "/plays", play.Submission, cancel);
                }

                if (answer.StatusCode == HttpStatusCode.Accepted)
                {
                    queue.Delivered(play.Key);
                    delivered++;
                }
                else if (answer.StatusCode == HttpStatusCode.BadRequest)
                {
                    queue.Refused(play.Key, await answer.Content.ReadAsStringAsync(cancel));
                }
                else
                {
                    // Not logged in, too busy, down for upkeep: try again later, from this play on.
                    return delivered;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
            {
                return delivered;
            }
        }

        return delivered;
    }

    private static Task<HttpResponseMessage> Post(HttpClient server, string path, string json, CancellationToken cancel) =>
        server.PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"), cancel);
}
