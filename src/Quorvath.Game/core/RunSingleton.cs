namespace Quorvath.Game;

/// <summary>
/// A component that is one of a kind for the whole run (the music player, the analytics reporter, the
/// connectivity checker): every scene that can start a run carries one, the first made lives across scene
/// loads, and a later copy removes its object.
/// </summary>
internal static class RunSingleton
{
    /// <summary>
    /// Called at creation. True when <paramref name="self"/> is the one (now kept across loads); false when
    /// another lives already and <paramref name="self"/>'s object is being removed — at once with
    /// <paramref name="removeAtOnce"/>, so that a copy does nothing at all, else at the end of the frame.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self, bool removeAtOnce = false) where T : Component
    {
        var host = self.Object.Host ?? throw new InvalidOperationException($"'{self.Object.Name}' is a template, not in a scene.");
        if (instance.IsAlive() && !ReferenceEquals(instance, self))
        {
            if (removeAtOnce) host.DestroyImmediate(self.Object);
            else host.Destroy(self.Object);
            return false;
        }
        instance = self;
        host.KeepAcrossLoads(self.Object);
        return true;
    }
}
