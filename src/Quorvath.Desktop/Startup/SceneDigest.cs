using System.Numerics;
using Quorvath.Platform;

namespace Quorvath.Desktop.Startup;

/// <summary>
/// A fingerprint of the scene's state (every live object's path, activity and world transform), printed when a
/// run ends so two runs can be compared: the same seed and input script must give the same fingerprint.
/// </summary>
public static class SceneDigest
{
    public static ulong Compute(SceneHost host)
    {
        var hash = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (var i = 0; i < 8; i++)
            {
                hash ^= (v >> (i * 8)) & 0xFF;
                hash *= 1099511628211UL;
            }
        }
        void MixString(string s)
        {
            foreach (var c in s) Mix(c);
            Mix(0xFFFF);
        }
        void MixVector(Vector3 v)
        {
            Mix(BitConverter.SingleToUInt32Bits(v.X));
            Mix(BitConverter.SingleToUInt32Bits(v.Y));
            Mix(BitConverter.SingleToUInt32Bits(v.Z));
        }
        // Sorted by path, so the digest does not depend on the order objects were stored in.
        foreach (var o in host.Objects.OrderBy(o => o.HierarchyPath, StringComparer.Ordinal))
        {
            MixString(o.HierarchyPath);
            Mix(o.ActiveInHierarchy ? 1UL : 0UL);
            MixVector(o.Node.Position);
            var r = o.Node.Rotation;
            MixVector(new Vector3(r.X, r.Y, r.Z));
            Mix(BitConverter.SingleToUInt32Bits(r.W));
            MixVector(o.Node.LocalScale);
        }
        Mix((ulong)host.Clock.FrameCount);
        return hash;
    }
}
