using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Visuals;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.5f, -0.5f)]
    [InlineData(3f, -1f)]
    [InlineData(3.5f, -0.5f)]
    [InlineData(4f, 0f)]
    [InlineData(17f, 1f)]
    [InlineData(19f, -1f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(-4.5f, -0.5f)]
    public void GetCurveValueIsATriangleWave(float val, float expected)
    {
        Assert.Equal(expected, MathUtil.GetCurveValue(val), 5);
    }
}
