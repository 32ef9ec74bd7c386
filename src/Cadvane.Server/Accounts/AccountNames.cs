namespace Cadvane.Server.Accounts;

/// <summary>Which names and passwords an account may have.</summary>
public static class AccountNames
{
    public const int MinName = 3;
    public const int MaxName = 24;
    public const int MinPassword = 8;
    public const int MaxPassword = 256;

    /// <summary>Why <paramref name="name"/> is not an account name, or null: 3 to 24 letters, digits, '_' or '-'.</summary>
    public static string? Problem(string? name)
    {
        if (name is null || name.Length < MinName || name.Length > MaxName)
        {
            return $"a name has {MinName} to {MaxName} characters";
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return "a name has only letters, digits, '_' and '-'";
            }
        }

        return null;
    }

    public static string? PasswordProblem(string? password) =>
        password is null || password.Length < MinPassword || password.Length > MaxPassword
            ? $"a password has {MinPassword} to {MaxPassword} characters"
            : null;

    /// <summary>The form names are unique in: "Ann" and "ann" are one account.</summary>
    public static string Key(string name) => name.ToLowerInvariant();
}
