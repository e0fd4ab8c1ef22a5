using Zelk.Engine.Core;

namespace Zelk.Game.Services;

/// <summary>
/// Opens a web address in the player's browser, for the few links the player asks for (rate the
/// game, the cross-promotion picture). Only https addresses are opened, and only after the player
/// has said yes; the game itself never connects anywhere. The desktop sets <see cref="Opener"/>;
/// without one (headless runs) nothing opens.
/// </summary>
public sealed class ExternalLinks : RuntimeSystem
{
    /// <summary>Hands the address to the system's browser; set by the desktop host.</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>Addresses opened in this run, for the log and tests.</summary>
    public List<string> Opened { get; } = new();

    public static ExternalLinks For(Runtime runtime) => runtime.GetOrAddSystem<ExternalLinks>();

    /// <summary>Whether the address may be opened at all: absolute, https, with a host.</summary>
    public static bool IsSafe(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 && uri.UserInfo.Length == 0;

    /// <summary>Asks the player (through <paramref name="dialog"/>) and opens the address if they agree. Unsafe addresses are refused and logged.</summary>
    public void OpenAfterConfirm(Runtime runtime, ServiceDialog? dialog, string? address, string question)
    {
        if (!IsSafe(address))
        {
            runtime.Log.Warning($"Not opening \"{address}\": only https addresses from the game's settings are opened");
            return;
        }

        if (dialog is null)
        {
            return;
        }

        var uri = new Uri(address!);
        dialog.Open("Leave the game?", $"{question}\n{uri.Host} opens in your browser.", "Open", () => Open(runtime, uri.AbsoluteUri), "Stay", null);
    }

    private void Open(Runtime runtime, string address)
    {
        Opened.Add(address);
        if (Opener is null)
        {
            runtime.Log.Info($"No browser in this run; would open {address}");
            return;
        }

        runtime.Log.Info($"Opening {address} in the browser");
        try
        {
            Opener(address);
        }
        catch (Exception exception)
        {
            runtime.Log.Warning($"The browser could not be started for {address}: {exception.Message}");
        }
    }
}
