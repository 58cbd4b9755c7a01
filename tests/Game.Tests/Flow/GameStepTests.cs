/*
 * Pins the number behind each listed GameStep, so a reordering or insertion that shifts one fails
 * here.
 */
using Snowdrift.Game.Flow;

namespace Snowdrift.Tests.Game.Flow;

public sealed class GameStepTests
{
    [Theory]
    [InlineData(GameStep.Menu, 0)]
    [InlineData(GameStep.InGame, 1)]
    [InlineData(GameStep.EndLevel, 2)]
    [InlineData(GameStep.EndScreen, 3)]
    public void Steps_keep_their_numbers(GameStep step, int number) => Assert.Equal(number, (int)step);
}
