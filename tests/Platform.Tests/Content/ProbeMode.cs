/*
 * Lists modes that JSON gives by name, such as "Melting"; an unset field reads Idle.
 */
namespace Snowdrift.Tests.Platform.Content;

public enum ProbeMode
{
    Idle,
    Running,
    Melting,
}
