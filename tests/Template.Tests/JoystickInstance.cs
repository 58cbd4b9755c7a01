namespace Snowdrift.Tests.Template;

/// <summary>
/// Tests that make an on-screen joystick run one at a time: the joystick registers itself as the
/// process-wide <c>VirtualJoystick.Instance</c>, which the next one made elsewhere would replace.
/// </summary>
[CollectionDefinition(Name)]
public sealed class JoystickInstance
{
    public const string Name = "Joystick instance";
}
