namespace Cadvane.Server.Accounts;

/// <summary>A name and password, as sent to register or log in.</summary>
public sealed record Credentials(string? Name, string? Password);
