/*
 * Checks the vector, ballistic and colour helpers of MathUtility against values worked out by
 * hand. Most cases are pure calculations without a running world; the one that takes gravity from
 * the physics settings creates a harness first. Colour cases go both ways between packed integers
 * and colour structs, with red in the highest byte and alpha in the lowest.
 */
using System.Numerics;
using Engine.Core;
using Framework.Utils.Math;

namespace Framework.Tests.Utils.Math;

public sealed class MathUtilityTests
{
    [Theory]
    [InlineData(5f, 50f)]
    [InlineData(20f, 200f)]
    [InlineData(-10f, -100f)]
    public void RemapDoesNotClamp(float value, float expected) =>
        Assert.Equal(expected, MathUtility.Remap(value, 0f, 10f, 0f, 100f), 4);

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    public void AngleIsExactAtTheEnds(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        float angle = MathUtility.GetAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        // Parallel and opposite vectors must give exactly 0 and 180, so they are compared without
        // tolerance.
        if (expected is 0f or 180f)
            Assert.Equal(expected, angle);
        else
            Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void SlightlyLongUnitVectorsStillGiveZero()
    {
        // The dot product of such a vector with itself can come out above 1, where an arc cosine
        // yields NaN, yet the angle has to be exactly 0.
        Vector3 v = Vector3.Normalize(new Vector3(1f, 2f, 3f)) * 1.0000001f;
        Assert.Equal(0f, MathUtility.GetAngle(v, v));
    }

    [Fact]
    public void RotatesAboutThePivot()
    {
        // The offset from the pivot is (1, 0, 0). A turn of 90 degrees about Y makes it (0, 0,
        // -1), and adding the pivot back gives (1, 0, 0).
        Vector3 p = MathUtility.RotatePointAroundPivot(new Vector3(2f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(0f, 90f, 0f));
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), p) < 1e-5f, p.ToString());
    }

    [Fact]
    public void BallisticVelocityOnLevelGround()
    {
        Vector3 v = MathUtility.GetBallisticVelocity(Vector3.Zero, new Vector3(10f, 0f, 0f), 45f, 9.81f);
        // On level ground the squared speed is distance times gravity over sin(2 x 45°), here 10 x
        // 9.81 / 1 = 98.1.
        Assert.Equal(MathF.Sqrt(98.1f), v.Length(), 3);
        Assert.Equal(45f, MathUtility.GetAngle(Vector3.Normalize(v), Vector3.UnitX), 2);
        Assert.Equal(0f, v.Z, 5);
    }

    [Fact]
    public void BallisticVelocityUsesTheWorldsGravity()
    {
        using var harness = new Engine.Harness.Harness();
        Engine.Physics.Physics.Gravity = new Vector3(0f, -4f, 0f);
        Vector3 v = MathUtility.GetBallisticVelocity(Vector3.Zero, new Vector3(0f, 0f, 10f), 45f);
        // Without a gravity argument the strength comes from the physics settings: 10 x 4 = 40.
        Assert.Equal(MathF.Sqrt(40f), v.Length(), 3);
    }

    [Fact]
    public void NoRealSpeedGivesAUnitVelocityAlongTheLaunchDirection()
    {
        // The height correction drives the distance negative: the square root has no real value.
        Vector3 v = MathUtility.GetBallisticVelocity(Vector3.Zero, new Vector3(0f, -100f, 10f), 30f, 9.81f);
        // The fallback has length 1 and keeps the 30 degree launch angle instead of passing NaN on
        // to the caller.
        Assert.Equal(1f, v.Length(), 5);
        Assert.Equal(30f, MathUtility.GetAngle(Vector3.Normalize(v), Vector3.UnitZ), 2);
    }

    /// <summary>
    /// The fraction is cut off, not rounded to the nearest whole: 1.9 gives 1 and -1.9 gives -1.
    /// </summary>
    [Fact]
    public void RoundToTintTruncatesTowardsZero() =>
        Assert.Equal(new Vector3(1f, -1f, 0f), new Vector3(1.9f, -1.9f, 0.5f).RoundToTint());

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(15f, 10f)]
    [InlineData(4f, 4f)]
    public void ClampTouchesOneComponent(float value, float expected)
    {
        Vector3 v = new Vector3(value, value, value).ClampY(0f, 10f);
        Assert.Equal(new Vector3(value, expected, value), v);
    }

    [Fact]
    public void IntColourIsOpaqueRgb()
    {
        Color green = 0x00FF00.ToColor();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), green);
        Assert.Equal(0x00FF00FFu, green.ToRGBA());
    }

    [Fact]
    public void HexLaysOutRedToAlpha()
    {
        Color32 c = default(Color32).FromHex(0x11223344u);
        Assert.Equal(new Color32(0x11, 0x22, 0x33, 0x44), c);
        Assert.Equal(0x11223344u, c.ToRGBA());
        Assert.Equal(new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 0x44 / 255f), 0x11223344u.ToColor());
    }

    /// <summary>
    /// 2 is limited to 1 and becomes FF, -1 is limited to 0 and becomes 00, and 0.5 x 255 = 127.5
    /// is rounded up to 128, which is 80 in hex.
    /// </summary>
    [Fact]
    public void FloatColourIsClampedBeforePacking() =>
        Assert.Equal(0xFF0080FFu, new Color(2f, -1f, 0.5f, 1f).ToRGBA());

    /// <summary>
    /// 0x1000000 is one above the largest 24-bit value, and a negative number is refused in the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(0x1000000)]
    [InlineData(-1)]
    public void IntColourOutside24BitsOverflows(int rgb) =>
        Assert.Throws<OverflowException>(() => rgb.ToColor());
}
