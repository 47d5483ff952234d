/*
 * Between two locations a loading scene shows a tip, waits for LoaderScene.ShowPause and then
 * loads the scene named in StatsHero.LoadLocations. The tests set that static name before opening
 * the scene, because it is the input the loader works from. A name that is no scene leads to
 * StatsHero.LocRespawn instead.
 */
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;

namespace Duskvale.Game.Tests.Login;

/// <summary>The location loading scene: a tip, then the named location with the progress shown.</summary>
[Collection("statics")]
public sealed class LoaderSceneTests : ScreenFixture
{
    private const int LoadingScene = GeneralLoad.LocationLoadingScene;

    /// <summary>
    /// The bar is progress divided by 0.9 and capped at 1: 0.45 gives 0.5 and "50%", 0.3 gives a
    /// third and "33%", and 1 would give 1.11 but stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.3f, 0.333333f, "33%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    public void The_bar_shows_progress_over_nine_tenths_and_the_label_whole_percent(float progress, float size, string label)
    {
        StatsHero.LoadLocations = "";
        Open(LoadingScene);
        var loader = Find<LoaderScene>("Loader");

        loader.ShowProgress(progress);

        Assert.Equal(size, Find<Scrollbar>("LoaderCanvas/Progress").Size, 5);
        Assert.Equal(label, Find<Text>("LoaderCanvas/Percent").Value);
    }

    [Fact]
    public void A_tip_is_shown_and_the_named_scene_loads_after_the_screen_has_shown()
    {
        StatsHero.LoadLocations = "Introduction";
        Open(LoadingScene);

        Assert.Contains(Find<Text>("LoaderCanvas/TipBox/Tip").Value, Extension.MessageLoadScene);
        // At four fifths of the pause the loading scene must still be the active one.
        Runner.RunFor(LoaderScene.ShowPause * 0.8);
        Assert.Equal(LoadingScene, SceneManager.GetActiveScene()?.BuildIndex);

        StepUntilScene(GeneralLoad.IntroductionScene);
        Assert.Empty(Notices);
    }

    /// <summary>
    /// An unknown name, a path to a scene that does exist and an empty name must all be turned down
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("Нет такой локации")]
    [InlineData("../Introduction")]
    [InlineData("")]
    public void A_location_that_is_not_a_scene_loads_the_revival_location_with_a_notice_and_an_error(string location)
    {
        // The introduction stands in for a revival location: any scene of the content will do here.
        StatsHero.LoadLocations = location;
        StatsHero.LocRespawn = "Introduction";
        Open(LoadingScene);

        Runner.RunFor(LoaderScene.ShowPause * 1.1);
        StepUntilScene(GeneralLoad.IntroductionScene);

        Assert.Equal([("This location is not available", "#FFFFFF")], Notices);
        // The replacement is written back, so later readers of the name see where the hero really
        // went. IDeath is set as well, as for a hero who was saved dead.
        Assert.Equal("Introduction", StatsHero.LoadLocations);
        Assert.True(StatsHero.IDeath);
        Assert.Contains(LogLines, l => l.Contains("ERROR", StringComparison.Ordinal) && l.Contains("going to \"Introduction\"", StringComparison.Ordinal));
    }
}
