/*
 * Checks that a focused chat input keeps keyboard keys from the hero's controls. The constructor
 * builds a hero, a movement stick, an action button and an input field on one canvas; the test
 * then presses the same two keys with the field focused and again after it lost focus. Results are
 * read after a runner step, from the stick and from the static attack flag.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Tests.UI;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.Chat;

/// <summary>Keys typed into the chat's input are text: the hero neither walks nor attacks meanwhile.</summary>
[Collection("statics")]
public sealed class TypingTests : UiWorld
{
    private readonly MobileControll _stick;
    private readonly InputField _field;

    public TypingTests()
    {
        var player = Hero(new Vector2(1f, 2f));
        var hero = player.AddComponent<HERO>();
        hero.animSkin = player.AddComponent<Duskvale.Engine.Animation.Animator>();
        var rt = Rect(CanvasObject.Transform, "Base", new Vector2(-440f, -160f), new Vector2(160f, 160f));
        var knob = Rect(rt, "Knob", Vector2.Zero, new Vector2(60f, 60f)).GameObject.AddComponent<Image>();
        knob.RaycastTarget = false;
        var bounds = new RectTransform?[4];
        // Four zero-size rectangles serve as points 60 units right, left, above and below the
        // centre of the stick's base, which is 160 wide.
        Vector2[] at = [new(60f, 0f), new(-60f, 0f), new(0f, 60f), new(0f, -60f)];
        for (var i = 0; i < 4; i++)
        {
            bounds[i] = Rect(rt, "Bound" + i, at[i], Vector2.Zero);
        }

        _stick = rt.GameObject.AddComponent<MobileControll>();
        _stick.bcJoy = rt.GameObject.AddComponent<Image>();
        _stick.joy = knob;
        _stick.maxTr = bounds;
        _stick.Stop();
        Rect(CanvasObject.Transform, "Action", new Vector2(500f, -200f), new Vector2(100f, 100f)).GameObject.AddComponent<BTN_Action>();

        var input = Rect(CanvasObject.Transform, "Input", new Vector2(0f, 200f), new Vector2(300f, 40f));
        input.GameObject.AddComponent<Image>();
        var text = Rect(input, "Text", Vector2.Zero, new Vector2(280f, 36f)).GameObject.AddComponent<Text>();
        _field = input.GameObject.AddComponent<InputField>();
        _field.TextComponent = text;
        Runner.Step();
    }

    [Fact]
    public void Movement_and_action_keys_do_nothing_while_the_input_has_focus_and_work_again_after()
    {
        // The canvas centre is (640, 360) and the field sits 200 above it, so (640, 560) is its
        // middle. Clicking there focuses it through the event system, as a player would.
        Events.PointerDown(W(640f, 560f));
        Events.PointerUp(W(640f, 560f));
        Assert.True(_field.IsFocused);

        Input.SetKey(Key.W, true);
        Input.SetKey(Key.Space, true);
        Runner.Step();
        Assert.False(_stick.IsPushed);
        Assert.False(BattleComponent.StartEndAttack);

        // The keys are released and a step passes before focus is dropped, so the second press is
        // a new one and not a key still held from the first half.
        Input.SetKey(Key.W, false);
        Input.SetKey(Key.Space, false);
        Runner.Step();
        _field.DeactivateInputField();
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.Space, true);
        Runner.Step();
        Assert.True(_stick.IsPushed);
        Assert.True(BattleComponent.StartEndAttack);
    }
}
