/*
 * Checks the shipped skill assets against the code that uses them, so a change of content alone
 * can make these tests fail. The class books are read from the ClassSkills asset and loaded at
 * level 1 through the normal save step, one class after another. The first test looks at the
 * skills' texts, icons and tables, and the second at the animation events that drive their
 * effects. The third follows one skill, the taunt, from the tap to the mark on its monster.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Game.Hero;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Tests.Skills;

/// <summary>The shipped skills: every class's book loads, and the aggression mark lands on its monster.</summary>
[Collection("statics")]
public sealed class SkillContentTests : SkillScreenFixture
{
    [Fact]
    public void Every_class_book_loads_with_texts_icons_and_one_table_each_and_covers_every_table()
    {
        var books = Resources.Load(ClassSkills.AssetPath)!.GetComponent<ClassSkills>()!;
        // Collects table types over all four classes; as a set it counts a type once even if
        // several books use it.
        var tables = new HashSet<Type>();
        for (var heroClass = 0; heroClass < 4; heroClass++)
        {
            StatsHero.Class = new SecureInt(heroClass);
            LoadSkills([.. books.Of(heroClass).Select(k => k + "`1")]);

            // Same keys in the same order, so nothing was skipped, doubled or rearranged by the
            // load.
            Assert.Equal(books.Of(heroClass), MeSkills.skills.Select(s => s.GameObjectName));
            foreach (var skill in MeSkills.skills)
            {
                var table = Assert.Single(skill.GameObject.GetComponents<SkillLevelTable>());
                tables.Add(table.GetType());
                Assert.All(skill.LanguageName.Concat(skill.LanguageDec), t => Assert.False(string.IsNullOrWhiteSpace(t)));
                Assert.NotNull(skill.sprite);
                Assert.True(skill.MaxLvl >= 1, skill.GameObjectName);
                // A skill is active exactly when it has a reload time: an active one with 0 fails
                // here, and so does a passive one with a time.
                Assert.Equal(skill.IsAvtive, skill.TimeReload.GetValue() > 0);
            }
        }

        // A new table type that some book uses changes this number.
        Assert.Equal(29, tables.Count);
    }

    [Fact]
    public void Every_class_skin_animates_each_animated_skill_of_its_book_with_steps_the_effect_knows_and_an_end()
    {
        var books = Resources.Load(ClassSkills.AssetPath)!.GetComponent<ClassSkills>()!;
        for (var heroClass = 0; heroClass < 4; heroClass++)
        {
            StatsHero.Class = new SecureInt(heroClass);
            LoadSkills([.. books.Of(heroClass).Select(k => k + "`1")]);
            var animated = MeSkills.skills.Where(s => s.IsAvtive && !s.IsNotAnim).ToList();
            // Without this check a class with no animated skills would pass the loops below
            // unseen.
            Assert.NotEmpty(animated);
            for (var skin = 0; skin < 2; skin++)
            {
                // Named by class and skin, for instance "anim/characters/2_0" for class 2 with its
                // first skin.
                var set = Resources.Load<Engine.Animation.AnimationSet>($"anim/characters/{heroClass}_{skin}")!;
                foreach (var skill in animated)
                {
                    var state = set.FindState(skill.BarName);
                    Assert.True(state != null, $"{set.Name} has no \"{skill.BarName}\"");
                    // Besides its Skill, table and transform, a skill object must carry exactly
                    // one component, its effect; Single throws on none or several.
                    var effect = skill.GameObject.GetComponents<Component>().Single(c => c is not Duskvale.Game.Skills.Skill and not SkillLevelTable and not Transform);
                    var steps = state!.Events.OrderBy(e => e.Time).ToList();
                    Assert.Contains(steps, e => e.Function == "Use");
                    Assert.All(steps, e => Assert.Contains(e.Function, new[] { "Use", "UseType", "EndSkill" }));
                    // A UseType event names a method of the effect, which must be public and take
                    // no parameters to be found here.
                    Assert.All(steps.Where(e => e.Function == "UseType"), e =>
                        Assert.NotNull(effect.GetType().GetMethod(e.Argument!, Type.EmptyTypes)));

                    // The walk home is ended by its timed action, every other skill by its animation, after its steps.
                    Assert.Equal(skill.GameObjectName != "Возвращение", steps[^1].Function == "EndSkill");
                    // The last event has to lie within the clip: 12 frames at 10 a second end at
                    // 1.2 seconds. The extra thousandth absorbs float rounding.
                    Assert.True(steps[^1].Time <= state.Frames.Count / state.FrameRate + 1e-3f, set.Name + " " + skill.BarName);
                }
            }

            // Empties the skill list before the next class's book is loaded.
            PlayerSkills.ClearSkills();
        }
    }

    [Fact]
    public void The_aggression_mark_sits_on_the_targeted_monster_and_the_reload_starts_without_a_target_too()
    {
        StatsHero.Class = new SecureInt(1);
        LoadSkills("Агрессия`1");
        LoadBar("Агрессия");
        var aggression = Skill("Агрессия");

        Assert.True(Bar.CallSkill[0]!.Tap());
        Assert.True(aggression.IsReload);
        // With no target the tap still counts and starts the reload, but the use is over at once.
        Assert.Null(EventSkill.UseSkill);

        // Reset by hand, so the second tap is accepted without waiting out the reload.
        aggression.IsReload = false;
        var wolf = Spawn("Wolf", new Vector2(1f, 0));
        Panel.NewTarget(wolf);

        Assert.True(Bar.CallSkill[0]!.Tap());

        var mark = Assert.Single(Enumerable.Range(0, wolf.Transform.ChildCount).Select(wolf.Transform.GetChild), c => c.GameObject.Name.StartsWith("AggressionMark", StringComparison.Ordinal));
        // Placed at the name label, it lifts itself a little above it.
        Assert.Equal(wolf.TMP_Name!.Transform.LocalPosition + new Vector3(0f, Aggression.Lift, 0f), mark.LocalPosition);
    }
}
