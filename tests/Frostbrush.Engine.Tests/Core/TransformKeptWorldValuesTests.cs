using System.Numerics;

namespace Frostbrush.Engine.Tests.Core;

/// <summary>
/// The world values a transform keeps between reads must be exactly what a fresh walk up the parent chain gives,
/// whatever was written since and wherever in the chain it was written.
/// </summary>
public class TransformKeptWorldValuesTests
{
    private static readonly Quaternion Turn = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f);

    /// <summary>Each way of moving something: on the object itself, its parent, its grandparent, or by reparenting.</summary>
    private static readonly Dictionary<string, Action<Chain>> Writes = new()
    {
        ["own local position"] = c => c.Leaf.LocalPosition = new Vector3(0.5f, -2f, 3f),
        ["own local rotation"] = c => c.Leaf.LocalRotation = Turn,
        ["own local scale"] = c => c.Leaf.LocalScale = new Vector3(1f, 3f, 0.5f),
        ["own world position"] = c => c.Leaf.Position = new Vector3(-4f, 1f, 9f),
        ["own world rotation"] = c => c.Leaf.Rotation = Turn,
        ["own euler angles"] = c => c.Leaf.EulerAngles = new Vector3(10f, 200f, 5f),
        ["own translate"] = c => c.Leaf.Translate(new Vector3(1f, 0f, -1f)),
        ["own rotate"] = c => c.Leaf.Rotate(new Vector3(0f, 45f, 0f)),
        ["own look at"] = c => c.Leaf.LookAt(new Vector3(20f, 3f, -7f)),
        ["parent's local position"] = c => c.Mid.LocalPosition = new Vector3(2f, 2f, -1f),
        ["parent's world rotation"] = c => c.Mid.Rotation = Turn,
        ["parent's local scale"] = c => c.Mid.LocalScale = new Vector3(0.25f, 1f, 2f),
        ["grandparent's world position"] = c => c.Root.Position = new Vector3(-30f, 0f, 12f),
        ["grandparent's local rotation"] = c => c.Root.LocalRotation = Turn,
        ["grandparent's local scale"] = c => c.Root.LocalScale = new Vector3(3f),
        ["reparent keeping the world pose"] = c => c.Leaf.SetParent(c.Other),
        ["reparent keeping the local values"] = c => c.Leaf.SetParent(c.Other, worldPositionStays: false),
        ["to the roots keeping the world pose"] = c => c.Leaf.SetParent(null),
        ["to the roots keeping the local values"] = c => c.Leaf.SetParent(null, worldPositionStays: false),
        ["parent reparented keeping the world pose"] = c => c.Mid.SetParent(c.Other),
        ["parent reparented keeping the local values"] = c => c.Mid.SetParent(c.Other, worldPositionStays: false),
        ["grandparent put under another"] = c => c.Root.SetParent(c.Other, worldPositionStays: false),
    };

    /// <summary>What was read before the write: everything, or one value of the grandchild, which keeps only what it is made from.</summary>
    private static readonly Dictionary<string, Action<Chain>> ReadsBefore = new()
    {
        ["everything"] = c => c.ReadAll(),
        ["the grandchild's matrix"] = c => _ = c.Leaf.LocalToWorldMatrix,
        ["the grandchild's position"] = c => _ = c.Leaf.Position,
        ["the grandchild's rotation"] = c => _ = c.Leaf.Rotation,
        ["the grandchild's scale"] = c => _ = c.Leaf.LossyScale,
    };

    public static TheoryData<string, string> ReadsAndWrites
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var read in ReadsBefore.Keys)
            {
                foreach (var write in Writes.Keys)
                {
                    cases.Add(read, write);
                }
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(ReadsAndWrites))]
    public void A_read_after_a_write_is_the_fresh_value(string readBefore, string write)
    {
        var chain = new Chain();
        ReadsBefore[readBefore](chain);

        Writes[write](chain);

        chain.AssertFresh();
        // A second write right after the first, with nothing read between, must still reach the kept values below.
        chain.Root.LocalPosition += new Vector3(0f, 1f, 0f);
        chain.AssertFresh();
    }

    [Fact]
    public void Mixed_writes_and_partial_reads_in_any_order_stay_fresh()
    {
        // Reads of single values keep some values and not others up and down the chain; a dropped value somewhere
        // must never hide a kept one below it from the next write.
        var random = new Random(5);
        var chain = new Chain();
        var all = new[] { chain.Root, chain.Mid, chain.Leaf, chain.Other };
        var names = Writes.Keys.ToArray();
        for (var i = 0; i < 400; i++)
        {
            var t = all[random.Next(all.Length)];
            switch (random.Next(5))
            {
                case 0:
                    Assert.Equal(Chain.FreshMatrix(t), t.LocalToWorldMatrix);
                    break;
                case 1:
                    Assert.Equal(Chain.FreshPosition(t), t.Position);
                    break;
                case 2:
                    Assert.Equal(Chain.FreshRotation(t), t.Rotation);
                    break;
                case 3:
                    Assert.Equal(Chain.FreshScale(t), t.LossyScale);
                    break;
                default:
                    Writes[names[random.Next(names.Length)]](chain);
                    break;
            }
        }

        chain.AssertFresh();
    }

    /// <summary>A root turned, moved and stretched unevenly, a child and a grandchild likewise, and a second root.</summary>
    private sealed class Chain
    {
        private readonly World world = new();

        public Chain()
        {
            Root = world.CreateObject("root").Transform;
            Root.LocalPosition = new Vector3(3f, 0.5f, -8f);
            Root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f);
            Root.LocalScale = new Vector3(2f, 1f, 1.5f);
            Mid = world.CreateObject("mid", Root).Transform;
            Mid.LocalPosition = new Vector3(0f, 1f, 4f);
            Mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
            Leaf = world.CreateObject("leaf", Mid).Transform;
            Leaf.LocalPosition = new Vector3(1f, 0f, 0f);
            Leaf.LocalScale = new Vector3(0.5f);
            Other = world.CreateObject("other").Transform;
            Other.LocalPosition = new Vector3(-5f, 2f, 1f);
            Other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
            Other.LocalScale = new Vector3(1f, 2f, 1f);
        }

        public Transform Root { get; }

        public Transform Mid { get; }

        public Transform Leaf { get; }

        public Transform Other { get; }

        private IEnumerable<Transform> All => [Root, Mid, Leaf, Other];

        /// <summary>Reads every world value, so each is kept before the write under test.</summary>
        public void ReadAll()
        {
            foreach (var t in All)
            {
                _ = t.LocalToWorldMatrix;
                _ = t.Position;
                _ = t.Rotation;
                _ = t.LossyScale;
            }
        }

        public void AssertFresh()
        {
            foreach (var t in All)
            {
                Assert.Equal(FreshMatrix(t), t.LocalToWorldMatrix);
                Assert.Equal(FreshPosition(t), t.Position);
                Assert.Equal(FreshRotation(t), t.Rotation);
                Assert.Equal(FreshScale(t), t.LossyScale);
            }
        }

        // The world values worked out from the local ones up the chain, keeping nothing.
        public static Matrix4x4 FreshMatrix(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is null ? local : local * FreshMatrix(t.Parent);
        }

        public static Vector3 FreshPosition(Transform t) =>
            t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, FreshMatrix(t.Parent));

        public static Quaternion FreshRotation(Transform t) =>
            t.Parent is null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

        public static Vector3 FreshScale(Transform t) => t.Parent is null ? t.LocalScale : FreshScale(t.Parent) * t.LocalScale;
    }
}
