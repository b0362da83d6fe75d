/*
 * Holds StrictMath's vector, quaternion and matrix operations against two measures: fixed bit
 * patterns, which show a change in the last bit, and System.Numerics within a tolerance, which
 * shows a wrong formula. Bits turns values into raw patterns, so 0 and -0 count as different and a
 * NaN can be inspected. The shared matrices come from StrictMath.Compose, so a change to Compose
 * also moves the pinned results that use them.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class StrictMathTests
{
    static readonly Quaternion Turn = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.1f, 0.8f));
    static readonly Matrix4x4 Parent = StrictMath.Compose(new Vector3(1.5f), Quaternion.Normalize(new Quaternion(0.2f, 0.4f, -0.3f, 0.85f)), new Vector3(3.3f, -7.1f, 40.7f));
    static readonly Matrix4x4 Local = StrictMath.Compose(new Vector3(0.7f, 1f, 2.3f), Turn, new Vector3(0.1f, 0.2f, 0.3f));

    static uint[] Bits(params float[] values) => values.Select(BitConverter.SingleToUInt32Bits).ToArray();
    static uint[] Bits(Vector3 v) => Bits(v.X, v.Y, v.Z);
    static uint[] Bits(Quaternion q) => Bits(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Row by row, so the translation is at indexes 12 to 14.
    /// </summary>
    static uint[] Bits(Matrix4x4 m) => Bits(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    // The bits every machine must give. Each input is one where a fused multiply-add rounds differently, so going back
    // to the System.Numerics forms fails here on a processor that has them (most x64 machines made since 2013, and
    // every ARM64 one).
    [Fact]
    public void Results_are_the_same_bits_on_every_machine()
    {
        // These are the floats near -1.08, 1.48 and -1.22; the first is -1.7 + 3.1 × 0.2.
        Assert.Equal(new uint[] { 0xBF8A3D71, 0x3FBD70A5, 0xBF9C28F6 }, Bits(StrictMath.Lerp(new Vector3(-1.7f, 1.6f, -1.5f), new Vector3(1.4f, 1f, -0.1f), 0.2f)));
        Assert.Equal(new uint[] { 0x4087AB0C, 0xC10B0734, 0x42273AC9 }, Bits(StrictMath.TransformPoint(new Vector3(0.1f, -0.3f, 1.4f), Parent)));
        Assert.Equal(new uint[] { 0xBE9D9508, 0x3FEC3B28, 0xBF98E38E }, Bits(StrictMath.TransformNormal(new Vector3(0.1f, 0.7f, -1.3f), Parent)));
        var product = StrictMath.Multiply(Local, Parent);
        Assert.Equal(new uint[]
        {
            0x3F289663, 0xBF4E1FA2, 0x3E12AF6A, 0x00000000, 0x3F41FA4A, 0x3F4CFB62, 0x3F8233E8, 0x00000000,
            0xC002E648, 0xBF9D6346, 0x401F73F2, 0x00000000, 0x4074B17E, 0xC0E5F92C, 0x42238889, 0x3F800000,
        }, Bits(product));
        // In the expected inverse 0x80000000 is -0: the sign of a zero is pinned too.
        Assert.True(StrictMath.Invert(product, out var inverse));
        Assert.Equal(new uint[]
        {
            0x3F18E9ED, 0x3EAC6CB4, 0xBE2FF65D, 0x80000000, 0xBF3AF5CD, 0x3EB634CA, 0xBDD391C4, 0x00000000,
            0x3E050C44, 0x3EE778BA, 0x3E56586D, 0x80000000, 0xC14D81EE, 0xC189B472, 0xC10A4A87, 0x3F800000,
        }, Bits(inverse));
        Assert.Equal(new uint[] { 0xBA51A200, 0x3F0A1F5C, 0x3F535DC6, 0x3E28E00C }, Bits(StrictMath.FromYawPitchRoll(0.4f, -1.1f, 2.5f)));
    }

    [Fact]
    public void Each_operation_agrees_with_System_Numerics_to_rounding()
    {
        // A fixed seed, so a failure comes back with the same inputs; F gives values from -2 up to
        // 2.
        var rng = new Random(7);
        float F() => (float)(rng.NextDouble() * 4 - 2);
        // The tolerance is absolute up to a size of 1 and relative above it: an expected 0.01
        // allows 0.0001, an expected 50 allows 0.005.
        static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) <= 1e-4f * MathF.Max(1f, MathF.Abs(expected)), $"{actual}, not {expected}");
        static void NearV(Vector3 e, Vector3 a) { Near(e.X, a.X); Near(e.Y, a.Y); Near(e.Z, a.Z); }
        static void NearM(Matrix4x4 e, Matrix4x4 a)
        {
            // Bits serves here only to list the 16 elements for the loop, which turns them back
            // into floats.
            var (x, y) = (Bits(e), Bits(a));
            for (int i = 0; i < 16; i++) Near(BitConverter.UInt32BitsToSingle(x[i]), BitConverter.UInt32BitsToSingle(y[i]));
        }
        for (int i = 0; i < 200; i++)
        {
            Vector3 a = new(F(), F(), F()), b = new(F(), F(), F()), scale = new(F(), F(), F());
            var q = Quaternion.Normalize(new Quaternion(F(), F(), F(), F()));
            float t = (float)rng.NextDouble();
            var m = StrictMath.Compose(scale, q, a);
            var n = StrictMath.Compose(b, Quaternion.Normalize(new Quaternion(F(), F(), F(), F())), scale);
            // A scale, a rotation and a move: each element is one product, which no machine rounds differently.
            Assert.Equal(Bits(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(a)), Bits(m));
            NearV(Vector3.Lerp(a, b, t), StrictMath.Lerp(a, b, t));
            NearV(Vector3.Transform(b, m), StrictMath.TransformPoint(b, m));
            NearV(Vector3.TransformNormal(b, m), StrictMath.TransformNormal(b, m));
            NearM(m * n, StrictMath.Multiply(m, n));
            // Both must agree on whether an inverse exists, also for matrices too near singular
            // for the comparison below.
            Assert.True(StrictMath.Invert(m, out var inverse) == Matrix4x4.Invert(m, out var expected));
            // With a determinant near 0 the inverse magnifies small rounding differences, so its
            // elements are compared only when the determinant is clear of 0.
            if (MathF.Abs(m.GetDeterminant()) > 1e-3f) NearM(expected, inverse);
            float yaw = F() * 3, pitch = F() * 3, roll = F() * 3;
            var r = StrictMath.FromYawPitchRoll(yaw, pitch, roll);
            // A quaternion and its negative are the same rotation, so the dot product may be near
            // 1 or near -1.
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), r)) > 1f - 1e-6f);
        }
    }

    [Fact]
    public void A_matrix_without_an_inverse_says_so_and_gives_NaN()
    {
        // A Y scale of 0 makes the determinant 1 × 0 × 1 = 0, so no inverse exists.
        var flat = Matrix4x4.CreateScale(1f, 0f, 1f);
        Assert.False(StrictMath.Invert(flat, out var inverse));
        // NaN is not equal to itself under ==, so each element is tested with IsNaN.
        Assert.All(Bits(inverse), b => Assert.True(float.IsNaN(BitConverter.UInt32BitsToSingle(b))));
        Assert.False(Matrix4x4.Invert(flat, out _));
    }
}
