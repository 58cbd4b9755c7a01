using System.Diagnostics.CodeAnalysis;

namespace Orvane.Kit.BaseKit.Utils;

/// <summary>
/// Argument checks that raise a plain <see cref="Exception"/> carrying a fixed message. Callers
/// never catch these: a failed check is a programming error. Thread-safe (no state).
/// </summary>
public static class Precondition
{
    /// <summary>The message of a failed <see cref="CheckNotNull(object?)"/>.</summary>
    public const string NullMessage = "Object is null";

    /// <summary>The message of a failed <see cref="CheckIsTrue(bool)"/>.</summary>
    public const string FalseMessage = "operation should be true";

    /// <summary>Raises "Object is null" when <paramref name="o"/> is null.</summary>
    public static void CheckNotNull([NotNull] object? o) => CheckNotNull(o, NullMessage);

    /// <summary>Raises <paramref name="errorMessage"/> when <paramref name="o"/> is null.</summary>
    public static void CheckNotNull([NotNull] object? o, string errorMessage)
    {
        if (o is null)
        {
            throw Failure(errorMessage);
        }
    }

    /// <summary>Raises "operation should be true" when <paramref name="value"/> is false.</summary>
    public static void CheckIsTrue([DoesNotReturnIf(false)] bool value) => CheckIsTrue(value, FalseMessage);

    /// <summary>Raises <paramref name="errorMessage"/> when <paramref name="value"/> is false.</summary>
    public static void CheckIsTrue([DoesNotReturnIf(false)] bool value, string errorMessage)
    {
        if (!value)
        {
            throw Failure(errorMessage);
        }
    }

    // Deliberately the base type: the checks promise nothing more specific to catch.
#pragma warning disable CA2201
    private static Exception Failure(string message) => new(message);
#pragma warning restore CA2201
}
