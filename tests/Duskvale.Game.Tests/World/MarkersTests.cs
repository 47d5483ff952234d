/*
 * Checks three kinds of scene marker: PathRestriction, which counts kills and then sets doors or
 * plays a cut scene; ShowNameLoc areas, which report to a shared ShowNameLocUI banner; and
 * AddVolume, which moves a sound's volume with the hero's height. Kills and area entries are
 * triggered directly and take effect within the call, so most checks need no frame in between. The
 * banner's timing and the sound's fade do depend on stepping the runner.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Monsters;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>The dungeon floor's counter, the place-name banner and the sound zone, in a headless engine.</summary>
[Collection("statics")]
public sealed class MarkersTests : WorldFixture
{
    /// <summary>
    /// There is no notice area here, so notices are read back from the log by this prefix.
    /// </summary>
    private List<string> Notices => [.. LogLines.Where(l => l.Contains("Notice (no notice area): ", StringComparison.Ordinal))];

    [Fact]
    public void A_floor_opens_its_doors_at_exactly_its_count_and_every_later_kill_applies_them_again()
    {
        var grate = new GameObject("Grate");
        var open = new GameObject("Open");
        open.SetActive(false);
        var counter = new GameObject("Counter").AddComponent<WorldLabel>();
        var floor = new GameObject("Floor").AddComponent<PathRestriction>();
        floor.CountMob = 3;
        floor.Doors = [grate, open];
        // Pairs with Doors by index: at the full count the grate is switched off and the open door
        // on.
        floor.States = [false, true];
        floor.Counter = counter;

        // Three monsters guard it; each one hidden counts a kill.
        var monsters = Enumerable.Range(0, 4).Select(i =>
        {
            // Four are made for a count of three; the last one plays the respawned monster that is
            // killed again.
            var mob = new GameObject("Skeleton " + i);
            mob.AddComponent<EventMobDeath>().pathRestriction = floor.GameObject;
            return mob;
        }).ToList();
        Runner.Step();
        Assert.Equal("0/3", counter.Text);

        monsters[0].SetActive(false);
        monsters[1].SetActive(false);
        // No frame is stepped since the monsters were hidden, so hiding one counts its kill at
        // once.
        Assert.Equal(2, floor.KillMob);
        Assert.True(grate.ActiveSelf);
        Assert.False(open.ActiveSelf);
        Assert.Equal("2/3", counter.Text);
        Assert.Empty(Notices);

        monsters[2].SetActive(false);
        Assert.False(grate.ActiveSelf);
        Assert.True(open.ActiveSelf);
        Assert.Equal("3/3", counter.Text);
        Assert.Single(Notices);
        Assert.Contains(Duskvale.Game.Content.Extension._Language.InfoForDungeon[1], Notices[0], StringComparison.Ordinal);

        // A respawned monster killed again: the doors are set again and the notice repeats.
        grate.SetActive(true);
        // This kill is past the count: it applies the door states again, while the counter's text
        // stays at 3/3.
        monsters[3].SetActive(false);
        Assert.False(grate.ActiveSelf);
        Assert.Equal(2, Notices.Count);
        Assert.Equal("3/3", counter.Text);
    }

    [Fact]
    public void A_floor_with_a_cut_scene_plays_it_once_instead_of_opening()
    {
        var door = new GameObject("Door");
        var scene = new GameObject("Scene");
        var played = scene.AddComponent<PlayCounter>();
        var floor = new GameObject("Floor").AddComponent<PathRestriction>();
        floor.CountMob = 1;
        floor.Doors = [door];
        floor.States = [false];
        floor.CutScene = scene;

        floor.Kill();
        // Past the count of 1, where a floor without a cut scene would act again; here the scene
        // is not replayed. The door stays active although its state is false, so the cut scene
        // replaces both the doors and the notice.
        floor.Kill();
        Assert.Equal(1, played.Count);
        Assert.True(door.ActiveSelf);
        Assert.Empty(Notices);
    }

    [Fact]
    public void Entering_two_areas_of_one_place_names_it_once_and_another_place_names_that()
    {
        var banner = Banner(out var label, out var shown);
        var first = Area("Деревня Ольховка", ["Деревня Ольховка", "Olkhovka Village"], 0f);
        var second = Area("Деревня Ольховка", ["Деревня Ольховка", "Olkhovka Village"], 3f);
        var crypt = Area("Склеп Ольховки", ["Склеп Ольховки", "Olkhovka Crypt"], 6f);
        Runner.Step();

        var hero = HeroObject.GetComponent<Collider2D>()!;
        // Called directly, so the test does not depend on physics to bring hero and area together.
        first.OnTriggerEnter2D(hero);
        Assert.True(shown.ActiveSelf);
        Assert.Equal("Olkhovka Village", label.Value);

        // The banner runs its course on real time and hides.
        Runner.RunFor(ShowNameLocUI.FadeIn + ShowNameLocUI.Hold + ShowNameLocUI.FadeOut + 0.2f);
        Assert.False(shown.ActiveSelf);

        // The banner remembers the last place in NameLocations, and this area has the same
        // nameThisLoc, so it stays hidden.
        second.OnTriggerEnter2D(hero);
        Assert.False(shown.ActiveSelf);

        crypt.OnTriggerEnter2D(hero);
        Assert.True(shown.ActiveSelf);
        Assert.Equal("Olkhovka Crypt", label.Value);
        Assert.Equal("Склеп Ольховки", banner.NameLocations);

        // Only the hero's body names places.
        var stranger = new GameObject("Wolf").AddComponent<BoxCollider2D>();
        // Hidden first, so that a banner still showing the crypt is not taken for the wolf's
        // doing. The last place named is the crypt, so the same-place rule cannot be what keeps it
        // hidden either.
        banner.EndShow();
        first.OnTriggerEnter2D(stranger);
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void A_sound_zone_swells_below_its_point_and_fades_to_silence_in_a_hundred_frames_above_it()
    {
        var zone = new GameObject("Brook");
        var audio = zone.AddComponent<AudioSource>();
        audio.Volume = 1f;
        var point = new GameObject("Edge");
        point.Transform.Position = new Vector3(0f, 1f, 0f);
        var sound = zone.AddComponent<AddVolume>();
        sound.Audio = audio;
        sound.PosJoin = point;

        HeroObject.Transform.Position = new Vector3(0f, -2f, 0f);
        // The hero is below the edge at y = 1 and the volume is already 1, so it must not rise
        // further.
        Runner.Step(10);
        Assert.Equal(1f, audio.Volume);

        HeroObject.Transform.Position = new Vector3(0f, 2f, 0f);
        // The volume moves by about 0.01 a frame: 50 frames leave roughly 0.5, and the next 55 are
        // more than enough to reach 0, where it stops.
        Runner.Step(50);
        Assert.InRange(audio.Volume, 0.45f, 0.55f);
        Runner.Step(55);
        Assert.Equal(0f, audio.Volume);

        HeroObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Below the edge again, so 20 frames bring it from 0 to about 0.2.
        Runner.Step(20);
        Assert.InRange(audio.Volume, 0.15f, 0.25f);
    }

    private static ShowNameLoc Area(string name, string[] shown, float x)
    {
        var go = new GameObject("Area " + name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var area = go.AddComponent<ShowNameLoc>();
        area.nameThisLoc = name;
        area.LanguageName = shown;
        return area;
    }

    /// <summary>
    /// The root is inactive until objectShow and NameLoc are set. The part that is shown and hidden
    /// is a child, so hiding it leaves the banner component itself active.
    /// </summary>
    private static ShowNameLocUI Banner(out Text label, out GameObject shown)
    {
        var root = new GameObject("NameBanner");
        root.SetActive(false);
        shown = new GameObject("Banner");
        shown.Transform.SetParent(root.Transform);
        label = new GameObject("Name").AddComponent<Text>();
        label.Transform.SetParent(shown.Transform);
        var banner = root.AddComponent<ShowNameLocUI>();
        banner.objectShow = shown;
        banner.NameLoc = label;
        root.SetActive(true);
        return banner;
    }

    /// <summary>
    /// PathRestriction cannot know this private class, so Play has to be reached by its name;
    /// renaming it would leave Count at 0.
    /// </summary>
    private sealed class PlayCounter : Component
    {
        public int Count { get; private set; }

        public void Play() => Count++;
    }
}
