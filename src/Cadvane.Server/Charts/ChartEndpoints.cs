/*
 * Looks up and stores charts keyed by their song hash. Reading needs no token and returns only the
 * lane count; uploading needs one, and the text must parse and hash to the claimed value before it
 * is inserted. IsHash guards both routes and the leaderboard's chart parameter.
 */
using Cadvane.App.Records;
using Cadvane.Server.Accounts;
using Npgsql;

namespace Cadvane.Server.Charts;

/// <summary>Charts by their song hash: the first upload of a hash is kept, after checking the text has that hash.</summary>
public static class ChartEndpoints
{
    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet("/charts/{hash}", async (string hash, NpgsqlDataSource data) =>
        {
            if (!IsHash(hash))
            {
                return Results.BadRequest(new { error = "a chart is named by 64 lower-case hex digits" });
            }

            await using var command = data.CreateCommand("SELECT lanes FROM charts WHERE hash = @hash");
            command.Parameters.AddWithValue("hash", hash);
            // No row gives a null scalar, which fails the type test and becomes a 404.
            return await command.ExecuteScalarAsync() is int lanes ? Results.Ok(new { hash, lanes }) : Results.NotFound();
        });

        app.MapPost("/charts", async (ChartUpload body, HttpContext context, NpgsqlDataSource data, Tokens tokens) =>
        {
            if (AccountEndpoints.Caller(context, tokens) is not { } caller)
            {
                return Results.Unauthorized();
            }

            if (!IsHash(body.Hash) || body.Text is null)
            {
                return Results.BadRequest(new { error = "a chart upload has its hash (64 lower-case hex digits) and its text" });
            }

            // Parsing comes before hashing, so a text over the parser's length limit is turned
            // away without being hashed. The parsed chart also supplies the lane count stored
            // below.
            if (ChartText.Parse(body.Text, out var problem) is not { } chart)
            {
                return Results.BadRequest(new { error = $"the chart is refused: {problem}" });
            }

            if (!string.Equals(SongHash.OfText(body.Text), body.Hash, StringComparison.Ordinal))
            {
                return Results.BadRequest(new { error = "the chart's text does not have that hash" });
            }

            // A hash already stored leaves its row and uploader unchanged. No row is then
            // affected, so the answer is still a success, with added false.
            await using var command = data.CreateCommand(
                "INSERT INTO charts (hash, canonical, lanes, uploaded_by) VALUES (@hash, @text, @lanes, @by) ON CONFLICT (hash) DO NOTHING");
            command.Parameters.AddWithValue("hash", body.Hash!);
            command.Parameters.AddWithValue("text", body.Text);
            command.Parameters.AddWithValue("lanes", chart.LaneCount);
            command.Parameters.AddWithValue("by", caller.Account);
            var added = await command.ExecuteNonQueryAsync() == 1;
            return Results.Ok(new { hash = body.Hash, added });
        });
    }

    /// <summary>
    /// Null fails the length pattern. Upper-case digits are refused, so a hash has one spelling and
    /// ordinal comparison and key lookup suffice.
    /// </summary>
    public static bool IsHash(string? hash) =>
        hash is { Length: 64 } && hash.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
