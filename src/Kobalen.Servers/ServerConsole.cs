/*
 * Turns one typed command line into an action on the game or login server and returns a text
 * answer. Execute splits the line, picks a case by its first word and the word count, and answers
 * with the help text when nothing fits. It keeps no state of its own and prints nothing: the
 * caller reads the lines, shows the answer and acts on the quit flag, since no server is stopped
 * here.
 */
using System.Globalization;
using Packet;

namespace Kobalen.Servers;

/// <summary>Text commands for trying a client against the local servers.</summary>
public sealed class ServerConsole(LocalServers servers)
{
    public const string Help =
        "commands: drop | pings on|off | queue N | ready | kick active|kickout|replace|close|unknown [ACCID] | quit";

    /// <summary>Runs one command line; returns the answer to print. Sets <paramref name="quit"/> on "quit".</summary>
    public string Execute(string line, out bool quit)
    {
        quit = false;
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length == 0) return string.Empty;
        switch (words[0].ToLowerInvariant())
        {
            case "drop":
                servers.Game.DropConnections();
                servers.Login.DropConnections();
                return "connections dropped";
            // The argument is matched as typed, so "pings ON" gets the help text although "PINGS
            // on" works.
            case "pings" when words.Length == 2 && words[1] is "on" or "off":
                servers.Game.AnswerPings = words[1] == "on";
                return $"pings {(servers.Game.AnswerPings ? "answered" : "no longer answered")}";
            // NumberStyles.None takes digits only: "queue 0" passes, while "queue -1" or a number
            // beyond int falls through to the help text.
            case "queue" when words.Length == 2 && int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count):
                servers.Game.QueuePlayers(count);
                return $"next logins wait behind {count} player(s)";
            case "ready":
                servers.Game.ReleaseQueue();
                return "queue released";
            case "kick" when words.Length is 2 or 3 && TryReason(words[1], out var reason):
                ulong? accid = null;
                if (words.Length == 3)
                {
                    // Parsed before Kick is called, so a malformed ACCID kicks nobody.
                    if (!ulong.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return Help;
                    accid = id;
                }
                return $"kicked {servers.Game.Kick(reason, accid)} player(s)";
            case "quit":
                quit = true;
                return "stopping";
            default:
                return Help;
        }
    }

    private static bool TryReason(string word, out LogoutNtf.Types.Reason reason)
    {
        // The marker for an unrecognised word is -1 because "unknown" is itself a valid reason.
        reason = word.ToLowerInvariant() switch
        {
            "active" => LogoutNtf.Types.Reason.LogoutActive,
            "kickout" => LogoutNtf.Types.Reason.LogoutKickout,
            "replace" => LogoutNtf.Types.Reason.LogoutReplace,
            "close" => LogoutNtf.Types.Reason.LogoutClose,
            "unknown" => LogoutNtf.Types.Reason.LogoutUnknown,
            _ => (LogoutNtf.Types.Reason)(-1),
        };
        return (int)reason >= 0;
    }
}
