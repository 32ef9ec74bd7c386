using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Online;

/// <summary>
/// The player's link to the score server for one run of the game. Logging in keeps the server's
/// token in this object's memory only: it is never logged nor written anywhere, and the password
/// is forgotten once sent. Plays wait in the online queue while logged out and go once logged in.
/// Everything that talks to the server runs off the frame thread: the frame thread starts it and
/// reads the outcome (<see cref="Status"/>, <see cref="Board"/>), and <see cref="Pump"/> writes the
/// log lines it left. One delivery loop sends the queue, so no play is sent twice at once; the
/// queue's keys make a play sent again after a lost answer stored once.
/// </summary>
public sealed class OnlineSession : IDisposable
{
    public const string LoggedOut = "Not logged in";

    private static readonly TimeSpan s_RequestTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient m_Client;
    private readonly string m_QueuePath;
    private readonly SemaphoreSlim m_Wake = new(0);
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> m_Lines = new();
    private readonly ConcurrentDictionary<BoardRequest, (OnlineBoard Board, long At)> m_Boards = new();
    private readonly ConcurrentDictionary<BoardRequest, byte> m_Fetching = new();
    private readonly Task m_Delivery;
    private volatile string? m_Token;
    private volatile string? m_Name;
    private volatile string m_Status = LoggedOut;
    private volatile bool m_Busy;
    private volatile bool m_Unreachable;
    private int m_Delivered;
    private int m_BoardVersion;

    /// <param name="server">The score server's address.</param>
    /// <param name="queuePath">The online queue's file (online.db in the player's data folder).</param>
    /// <param name="retry">How long plays that could not be sent wait before the next try, and a fetched board is kept.</param>
    public OnlineSession(Uri server, string queuePath, TimeSpan? retry = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrWhiteSpace(queuePath);
        Server = server;
        m_QueuePath = queuePath;
        Retry = retry ?? TimeSpan.FromSeconds(20);
        m_Client = new HttpClient { BaseAddress = server, Timeout = s_RequestTimeout };
        m_Delivery = Task.Run(DeliverLoop);
    }

    public Uri Server { get; }

    /// <summary>How long plays that could not be sent wait before the next try, and how long a fetched board is kept.</summary>
    public TimeSpan Retry { get; }

    /// <summary>The name logged in as; null when logged out.</summary>
    public string? Name => m_Name;

    public bool LoggedIn => m_Token is not null;

    /// <summary>One line for the player: "Logged in as NAME", what is under way, or the server's answer to the last try.</summary>
    public string Status => m_Status;

    /// <summary>True while a login or register is under way.</summary>
    public bool Busy => m_Busy;

    /// <summary>Plays the server has stored in this session.</summary>
    public int Delivered => Volatile.Read(ref m_Delivered);

    /// <summary>Changes when boards fetched earlier may be out of date (a login, plays delivered): the chooser asks again.</summary>
    public int BoardVersion => Volatile.Read(ref m_BoardVersion);

    /// <summary>Registers the account, then logs in with it.</summary>
    public void Register(string name, string password) => Start(name, password, register: true);

    public void LogIn(string name, string password) => Start(name, password, register: false);

    /// <summary>Forgets the token; plays made from now on wait for the next login.</summary>
    public void LogOut()
    {
        m_Token = null;
        m_Name = null;
        m_Status = LoggedOut;
        Bump();
    }

    /// <summary>A play was queued: send it soon.</summary>
    public void Queued() => Wake();

    /// <summary>Writes to <paramref name="log"/> the lines the background work left; on the frame thread.</summary>
    public void Pump(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        while (m_Lines.TryDequeue(out var line))
        {
            log.Write(line.Level, line.Message, this);
        }
    }

    /// <summary>The board a chart has under a rule set and key count, to ask <see cref="Board"/> for.</summary>
    public static BoardRequest BoardKey(string chart, string ruleSet, int keys)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(ruleSet);
        return new BoardRequest(chart, ruleSet, keys);
    }

    /// <summary>
    /// The board of <paramref name="key"/> as last fetched, or null while none has come; asks the
    /// server in the background when there is none yet or the one kept is older than
    /// <see cref="Retry"/>. Allocates nothing while a fresh board is kept or one is on its way.
    /// </summary>
    public OnlineBoard? Board(BoardRequest key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_Boards.TryGetValue(key, out var kept) && Environment.TickCount64 - kept.At <= Retry.TotalMilliseconds)
        {
            return kept.Board;
        }

        if (m_Fetching.TryAdd(key, 0))
        {
            _ = Task.Run(() => Fetch(key));
        }

        return kept.Board;
    }

    /// <summary>Waits until the server has stored <paramref name="count"/> plays sent by this session; false when the deadline passes first.</summary>
    public async Task<bool> WaitDelivered(int count, TimeSpan deadline)
    {
        var end = Environment.TickCount64 + (long)deadline.TotalMilliseconds;
        while (Delivered < count)
        {
            if (Environment.TickCount64 > end)
            {
                return false;
            }

            await Task.Delay(20);
        }

        return true;
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        Wake();
        try
        {
            m_Delivery.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        m_Client.Dispose();
        m_Stop.Dispose();
    }

    private void Start(string name, string password, bool register)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        if (m_Busy)
        {
            return;
        }

        m_Busy = true;
        m_Status = register ? "Registering..." : "Logging in...";
        _ = Task.Run(async () =>
        {
            try
            {
                m_Status = await Account(name.Trim(), password, register);
            }
            finally
            {
                m_Busy = false;
            }
        });
    }

    private async Task<string> Account(string name, string password, bool register)
    {
        try
        {
            var body = new { name, password };
            if (register)
            {
                using var made = await m_Client.PostAsJsonAsync("/accounts", body, m_Stop.Token);
                if (!made.IsSuccessStatusCode)
                {
                    return await Problem(made, "The account could not be made");
                }
            }

            using var answer = await m_Client.PostAsJsonAsync("/login", body, m_Stop.Token);
            if (answer.StatusCode == HttpStatusCode.Unauthorized)
            {
                return "Wrong name or password.";
            }

            if (!answer.IsSuccessStatusCode)
            {
                return await Problem(answer, "Logging in failed");
            }

            var json = await answer.Content.ReadFromJsonAsync<JsonElement>(m_Stop.Token);
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("token", out var token) || token.GetString() is not { Length: > 0 } issued)
            {
                return "The score server's answer to the login could not be read.";
            }

            var shown = json.TryGetProperty("name", out var n) && n.GetString() is { Length: > 0 } stored ? stored : name;
            m_Token = issued;
            m_Name = shown;
            m_Unreachable = false;
            Bump();
            Wake();
            Say(LogLevel.Info, $"Logged in to the score server as {shown}.");
            return $"Logged in as {shown}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or ObjectDisposedException or InvalidOperationException)
        {
            return $"The score server at {Server} cannot be reached.";
        }
    }

    private static async Task<string> Problem(HttpResponseMessage answer, string what)
    {
        string? error = null;
        try
        {
            var json = await answer.Content.ReadFromJsonAsync<JsonElement>();
            error = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("error", out var e) ? e.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException)
        {
        }

        if (string.IsNullOrWhiteSpace(error))
        {
            return $"{what} ({(int)answer.StatusCode}).";
        }

        error = error.Trim();
        return char.ToUpperInvariant(error[0]) + error[1..] + (error.EndsWith('.') ? string.Empty : ".");
    }

    private async Task DeliverLoop()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            try
            {
                await m_Wake.WaitAsync(m_Unreachable ? Retry : Timeout.InfiniteTimeSpan, m_Stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (m_Token is not { } token)
            {
                continue;
            }

            try
            {
                await DeliverOnce(token);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                Say(LogLevel.Warning, $"The online queue '{m_QueuePath}' cannot be read: {e.Message}");
            }
            catch (OperationCanceledException) when (m_Stop.IsCancellationRequested)
            {
                return;
            }
        }
    }

    private async Task DeliverOnce(string token)
    {
        if (!File.Exists(m_QueuePath))
        {
            return;
        }

        using var queue = new OnlineQueue(m_QueuePath);
        if (queue.Waiting().Count == 0)
        {
            return;
        }

        // The token goes in this client's memory only, for as long as the delivery takes.
        using var request = new HttpClient { BaseAddress = Server, Timeout = s_RequestTimeout };
        request.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var sent = await OnlineSender.Deliver(request, queue, m_Stop.Token);
        if (sent > 0)
        {
            Interlocked.Add(ref m_Delivered, sent);
            Bump();
            Say(LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"{sent} play{(sent == 1 ? string.Empty : "s")} sent to the score server."));
        }

        var left = queue.Waiting().Count;
        if (left == 0)
        {
            m_Unreachable = false;
            return;
        }

        // Down, busy or the token refused: one quiet line, and the plays wait for the next try.
        if (!m_Unreachable)
        {
            Say(LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"The score server at {Server} did not take the plays; {left} wait to be sent."));
        }

        m_Unreachable = true;
    }

    private async Task Fetch(BoardRequest key)
    {
        OnlineBoard board;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, string.Create(CultureInfo.InvariantCulture,
                $"/leaderboards/{Uri.EscapeDataString(key.Chart)}?rules={Uri.EscapeDataString(key.RuleSet)}&keys={key.Keys}"));
            if (m_Token is { } token)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }

            using var answer = await m_Client.SendAsync(request, m_Stop.Token);
            board = answer.IsSuccessStatusCode ? Read(await answer.Content.ReadFromJsonAsync<JsonElement>(m_Stop.Token)) : OnlineBoard.Unreachable;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or FormatException or KeyNotFoundException or ObjectDisposedException)
        {
            // Down, not a score server, or the session closed meanwhile: the chooser shows "Offline".
            board = OnlineBoard.Unreachable;
        }

        m_Boards[key] = (board, Environment.TickCount64);
        m_Fetching.TryRemove(key, out _);
    }

    private static OnlineBoard Read(JsonElement json)
    {
        var top = new List<BoardEntry>();
        if (json.TryGetProperty("top", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in list.EnumerateArray())
            {
                top.Add(Entry(entry));
            }
        }

        var own = json.TryGetProperty("own", out var mine) && mine.ValueKind == JsonValueKind.Object ? Entry(mine) : null;
        return new OnlineBoard(false, top, own);
    }

    private static BoardEntry Entry(JsonElement entry) => new(
        entry.GetProperty("place").GetInt64(),
        entry.GetProperty("name").GetString() ?? string.Empty,
        entry.GetProperty("score").GetSingle(),
        entry.TryGetProperty("accuracy", out var a) && a.ValueKind == JsonValueKind.Number ? a.GetSingle() : null);

    private void Bump()
    {
        m_Boards.Clear();
        Interlocked.Increment(ref m_BoardVersion);
    }

    private void Wake()
    {
        if (m_Wake.CurrentCount == 0)
        {
            m_Wake.Release();
        }
    }

    private void Say(LogLevel level, string message) => m_Lines.Enqueue((level, message));
}
