using System.Text;
using Cadvane.App.Records;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Online;

/// <summary>
/// The settings' "Online" screen: the score server chosen, a name and a password field, log in,
/// register and log out, and one status line ("Logged in as NAME", or the server's answer). All of
/// it by keyboard: Up/Down or Tab move, typing fills the focused field (Backspace rubs out), Enter
/// on a field moves on and on a button presses it, Esc goes back. The password stays in this
/// screen's memory until it is sent, and is forgotten then; the token lives in the session only.
/// </summary>
public sealed class OnlinePanel : Component
{
    public const string NoServer = "No score server is chosen: set ONLINE_SERVER in settings.json.";

    private const int c_MaxName = 24;
    private const int c_MaxPassword = 256;

    [Authored]
    public KeyboardMenu? menu;

    [Authored]
    public SceneObject? returnTo;

    [Authored]
    public Button? nameEntry;

    [Authored]
    public Button? passwordEntry;

    [Authored]
    public TextLabel? nameCaption;

    [Authored]
    public TextLabel? passwordCaption;

    [Authored]
    public TextLabel? serverLabel;

    [Authored]
    public TextLabel? status;

    private readonly StringBuilder m_Name = new();
    private readonly StringBuilder m_Password = new();
    private string? m_Shown;
    private Button? m_Editing;

    /// <summary>The status line as shown.</summary>
    public string StatusText => status?.Text ?? string.Empty;

    public void Open()
    {
        if (IsLive(returnTo))
        {
            returnTo.Deactivate();
        }

        Owner.Activate();
        Refresh();
    }

    public void Close()
    {
        Release();
        Owner.Deactivate();
        if (IsLive(returnTo))
        {
            returnTo.Activate();
        }
    }

    /// <summary>Enter on the name field: on to the password.</summary>
    public void NextField()
    {
        if (IsLive(menu) && IsLive(passwordEntry))
        {
            menu.Focus(passwordEntry);
        }
    }

    /// <summary>Enter on the password field: log in.</summary>
    public void LogIn() => Send(register: false);

    public void Register() => Send(register: true);

    public void LogOut()
    {
        Session?.LogOut();
        Refresh();
    }

    protected override void OnDeactivated() => Release();

    protected override void OnFrame()
    {
        var focused = IsLive(menu) ? menu.Focused : null;
        var field = focused == nameEntry ? m_Name : focused == passwordEntry ? m_Password : null;
        if (!ReferenceEquals(focused, m_Editing) && (field is not null || m_Editing is not null))
        {
            m_Editing = field is null ? null : focused;
            World.Input.TextOwner = field is null ? null : this;
            ShowFields();
        }

        if (field is not null)
        {
            Type(field, field == m_Name ? c_MaxName : c_MaxPassword);
        }

        var line = Session?.Status ?? NoServer;
        if (!ReferenceEquals(line, m_Shown) && IsLive(status))
        {
            m_Shown = line;
            status.Text = line;
        }
    }

    private OnlineSession? Session => RunRecords.Of(World)?.Online;

    private void Type(StringBuilder field, int max)
    {
        var input = World.Input;
        var changed = false;
        foreach (var c in input.Typed)
        {
            // A name has letters, digits, '_' and '-'; a password any printable character.
            if (field.Length < max && !char.IsControl(c) && (field != m_Name || char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                field.Append(c);
                changed = true;
            }
        }

        if (input.WentDown(Key.Backspace) && field.Length > 0)
        {
            field.Length -= char.IsLowSurrogate(field[^1]) && field.Length > 1 ? 2 : 1;
            changed = true;
        }

        if (changed)
        {
            ShowFields();
        }
    }

    private void Send(bool register)
    {
        if (Session is not { } session)
        {
            Refresh();
            return;
        }

        var password = m_Password.ToString();
        m_Password.Clear();
        if (register)
        {
            session.Register(m_Name.ToString(), password);
        }
        else
        {
            session.LogIn(m_Name.ToString(), password);
        }

        ShowFields();
    }

    private void Refresh()
    {
        if (IsLive(serverLabel))
        {
            serverLabel.Text = Session is { } session ? $"Score server: {session.Server}" : "Score server: none";
        }

        m_Shown = null;
        ShowFields();
    }

    private void ShowFields()
    {
        if (IsLive(nameCaption))
        {
            nameCaption.Text = $"Name: {m_Name}{(m_Editing == nameEntry && m_Editing is not null ? "_" : string.Empty)}";
        }

        if (IsLive(passwordCaption))
        {
            passwordCaption.Text = $"Password: {new string('*', m_Password.Length)}{(m_Editing == passwordEntry && m_Editing is not null ? "_" : string.Empty)}";
        }
    }

    private void Release()
    {
        if (ReferenceEquals(World.Input.TextOwner, this))
        {
            World.Input.TextOwner = null;
        }

        m_Editing = null;
    }
}
