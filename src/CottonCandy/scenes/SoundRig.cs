using CottonCandy.Platform;
using CottonCandy.Platform.Audio;
using CottonCandy.Sound;

namespace CottonCandy.Scenes;

/// <summary>The sound manager's object: one child with a source for each named sound, wired to its field.</summary>
public static class SoundRig
{
    public static SoundManager Build()
    {
        var root = new GameObject("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        SoundClips.Prepare();
        foreach (var name in SoundBank.Names)
        {
            var source = new GameObject(name, parent: root.transform).AddComponent<AudioSource>();
            source.clip = SoundClips.Get(name);
            source.loop = SoundBank.IsLoop(name);
            source.volume = SoundBank.Volume(name);
            typeof(SoundManager).GetField(name)!.SetValue(manager, source);
        }
        return manager;
    }
}
