/*
 * Feeds SoundCardProbe.MayHaveDevice a table of made-up machines, with the card list, environment
 * and file check all passed in, so the result never depends on the computer running the test.
 */
using Snowdrift.Platform.Raylib.Audio;

namespace Snowdrift.Tests.Platform.Raylib.Audio;

/// <summary>Whether raylib's audio is started at all: never where it could only fail noisily.</summary>
public sealed class SoundCardProbeTests
{
    /// <summary>
    /// A sound server can outweigh the card list: "--- no soundcards ---" with a pipewire-0 socket
    /// expects true, while a runtime directory without a socket expects false.
    /// </summary>
    public static TheoryData<string?, string?, string?, string[], bool> Machines => new()
    {
        // kernel's card list, PULSE_SERVER, XDG_RUNTIME_DIR, files present, may have a device
        { " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", null, null, [], true },
        { "--- no soundcards ---\n", null, null, [], false },
        { null, null, null, [], false },
        { "", null, "/run/user/1000", [], false },
        { null, "tcp:localhost:4713", null, [], true },
        { null, null, "/run/user/1000", ["/run/user/1000/pulse/native"], true },
        { "--- no soundcards ---\n", null, "/run/user/1000", ["/run/user/1000/pipewire-0"], true },
        { null, "", "", ["/pulse/native"], false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_device_is_tried_only_with_a_listed_card_or_a_reachable_sound_server(string? cards, string? pulseServer, string? runtimeDir, string[] files, bool expected)
    {
        string? Environment(string name) => name switch
        {
            "PULSE_SERVER" => pulseServer,
            "XDG_RUNTIME_DIR" => runtimeDir,
            _ => null,
        };

        // Backslashes become slashes before the lookup, so paths joined on Windows still match the
        // table.
        bool result = SoundCardProbe.MayHaveDevice(cards, Environment, path => files.Contains(path.Replace('\\', '/')));

        Assert.Equal(expected, result);
    }
}
