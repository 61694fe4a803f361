using System.Text;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Opens a store page in the desktop's browser and says on its panel how it went. Only absolute http and
/// https addresses go to the browser; anything else is refused with a warning. A refusal, a missing
/// opener and a missing browser all read the same to the player, and the game goes on.
/// </summary>
public sealed class StorePage : Component
{
    public const string OpeningText = "Opening the store page in your browser…";
    public const string OpenedText = "The store page is open in your browser.";
    public const string FailedText = "The store page could not be opened.";

    /// <summary>How long a message stays on the panel, in seconds.</summary>
    public const float MessageSeconds = 8f;

    /// <summary>The panel's line for what happened; may be left out.</summary>
    public UIText? Message;

    private WebOpening? _pending;
    private string _pendingAddress = "";
    private float _shownFor = -1f;

    /// <summary>What the last press asked for, for tests and the log: the address as it went to the opener, or null.</summary>
    public Uri? LastOpened { get; private set; }

    public void Open(string address)
    {
        LastOpened = null;
        if (!TryParse(address, out var uri))
        {
            Log.Warning($"The store page address {Quoted(address)} is not an absolute http or https address; it is not opened.");
            Show(FailedText);
            return;
        }
        LastOpened = uri;
        Log.Info($"Opening the store page {uri.AbsoluteUri}");
        WebOpening opening;
        try
        {
            opening = Host.WebOpener.Open(uri);
        }
        catch (Exception e)
        {
            opening = WebOpening.Failed(e.Message);
        }
        _pending = opening;
        _pendingAddress = uri.AbsoluteUri;
        Show(OpeningText);
        Check();
    }

    public override void Update()
    {
        Check();
        if (_shownFor < 0f)
            return;
        _shownFor += Host.Time.UnscaledDeltaTime;
        if (_shownFor >= MessageSeconds && _pending == null)
        {
            _shownFor = -1f;
            if (Message != null)
                Message.Text = "";
        }
    }

    private void Check()
    {
        var pending = _pending;
        if (pending == null || pending.Status == WebOpenStatus.Opening)
            return;
        _pending = null;
        if (pending.Status == WebOpenStatus.Opened)
        {
            Show(OpenedText);
            return;
        }
        Log.Warning($"The store page {_pendingAddress} could not be opened: {pending.Problem ?? "no reason given"}.");
        Show(FailedText);
    }

    private void Show(string text)
    {
        _shownFor = 0f;
        if (Message != null)
            Message.Text = text;
    }

    /// <summary>
    /// An absolute http or https address with a host, and nothing in it that a browser or a log could
    /// read as more than one address (spaces, line breaks, other control characters).
    /// </summary>
    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(address))
            return false;
        foreach (char c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (parsed.Host.Length == 0)
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>An address as the log may show it: control characters spelled out, a long one cut short.</summary>
    public static string Quoted(string? address)
    {
        if (address == null)
            return "(none)";
        var text = new StringBuilder("'");
        foreach (char c in address.Length > 200 ? address[..200] : address)
        {
            if (char.IsControl(c))
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        if (address.Length > 200)
            text.Append('…');
        return text.Append('\'').ToString();
    }
}
