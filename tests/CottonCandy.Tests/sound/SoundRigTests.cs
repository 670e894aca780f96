/*
 * Checks that SoundBank's names, SoundManager's fields and the scene's audio sources agree one to
 * one, so a new sound needs an entry in the bank, a field and a child object of the same name.
 */
using CottonCandy.Platform.Audio;
using CottonCandy.App;
using CottonCandy.Sound;

namespace CottonCandy.Tests.Sound;

[Collection("Game")]
public class SoundRigTests
{
    [Fact]
    public void Every_sound_has_a_field_and_every_field_plays_its_own_sound()
    {
        Assert.Equal(SoundBank.Names.Order(StringComparer.Ordinal), SoundManager.SourceFields.Keys.Order(StringComparer.Ordinal));

        TestGame.New().Start(SceneNames.Intro).Frames();
        var manager = SoundManager.Instance!;
        foreach (var (name, field) in SoundManager.SourceFields)
        {
            // IsType fails on null as well as on another type, so a field left unassigned is
            // caught here.
            var source = Assert.IsType<AudioSource>(field.GetValue(manager));
            Assert.Equal(name, source.clip!.name);
            Assert.Equal(SoundBank.IsLoop(name), source.loop);
            Assert.Equal(SoundBank.Volume(name), source.volume);
            // The music sits on the manager; each effect on a child of its name, which calm mode reads its brightness by.
            if (name == nameof(SoundManager.gameplayMusic)) Assert.Same(manager.gameObject, source.gameObject);
            else Assert.Equal((name, manager.transform), (source.gameObject.name, source.transform.parent));
        }
        Assert.Equal(SoundBank.Names.Count - 1, manager.transform.Children.Count);
    }
}
