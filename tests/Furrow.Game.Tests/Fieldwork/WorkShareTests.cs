using Furrow.Game.Fieldwork;

namespace Furrow.Game.Tests.Fieldwork;

public sealed class WorkShareTests
{
    [Theory]
    [InlineData(3, 5, false, 60f)]          // scaled before dividing: the other order gives 60.000004
    [InlineData(1, 3, true, 33.333332f)]
    [InlineData(4, 5, false, 80f)]          // exactly on an 80 % threshold, so the field finishes there
    [InlineData(7, 7, false, 100f)]
    [InlineData(0, 0, true, 100f)]          // an empty career field counts as done
    [InlineData(0, 0, false, 0f)]           // an empty open-world field shows nothing done
    public void Percent_IsTheCountedShare_WithTheEmptyRuleTheCallerChose(int counted, int total, bool emptyIsDone, float percent)
        => Assert.Equal(percent, WorkShare.Percent(counted, total, emptyIsDone));
}
