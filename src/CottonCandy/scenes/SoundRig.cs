using CottonCandy.Platform.Core;
using CottonCandy.Platform.Audio;
using CottonCandy.Sound;

namespace CottonCandy.Scenes;

/// <summary>The sound manager's object: the music, and one child with a source for each effect, each wired to its field.</summary>
public static class SoundRig
{
    public static SoundManager Build()
    {
        var root = new GameObject("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        SoundClips.Prepare();
        foreach (var name in SoundBank.Names)
        {
            // The music sits on the manager itself, not on a child, so that sound off mutes the
            // effects while the music fades out under its own switch.
            var owner = name == nameof(SoundManager.gameplayMusic) ? root : new GameObject(name, parent: root.transform);
            var source = owner.AddComponent<AudioSource>();
            source.clip = SoundClips.Get(name);
            source.loop = SoundBank.IsLoop(name);
            source.volume = SoundBank.Volume(name);
            manager.Bind(name, source);
        }
        return manager;
    }
}
