using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;

namespace Duskvale.Game.UI;

/// <summary>
/// The timed action bar: one action at a time fills the bar over its duration in real seconds, then the
/// named operation is sent to the object that asked.
/// </summary>
public sealed class WaitingForAction : Component
{
    public GameObject? PanelAction;

    public Slider? slider;

    /// <summary>An action is running.</summary>
    public bool start;

    private Coroutine? _routine;

    /// <summary>The one bar of the interface.</summary>
    public static WaitingForAction? action
    {
        get => _actionGeneration == EngineRuntime.Generation && _action is { IsDestroyed: false } a ? a : null;
        private set
        {
            _action = value;
            _actionGeneration = EngineRuntime.Generation;
        }
    }

    private static WaitingForAction? _action;
    private static int _actionGeneration;

    public override void Awake()
    {
        action = this;
        PanelAction?.SetActive(false);
    }

    public override void OnDisable()
    {
        // A hidden bar cannot finish: the action is dropped rather than blocking every later one.
        if (start)
        {
            Log.Info("WaitingForAction: the bar was hidden while an action ran; the action is dropped");
            Finish();
        }
    }

    public override void OnDestroy()
    {
        if (action == this)
        {
            action = null;
        }
    }

    /// <summary>
    /// Starts a timed action that sends <paramref name="method"/> to <paramref name="obj"/> after
    /// <paramref name="time"/> seconds; false, changing nothing, while another one runs.
    /// </summary>
    public bool StartAction(GameObject obj, string method, float time)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (start)
        {
            return false;
        }

        if (!float.IsFinite(time) || time < 0f)
        {
            Log.Error($"WaitingForAction: duration {time} for {method} is not valid; 0 used");
            time = 0f;
        }

        start = true;
        if (slider != null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = Math.Max(time, 0.01f);
            slider.SetValueWithoutNotify(0f);
        }

        PanelAction?.SetActive(true);
        _routine = StartCoroutine(Run(obj, method, time));
        return true;
    }

    private IEnumerator Run(GameObject obj, string method, float time)
    {
        var begin = Time.RealtimeSinceStartup;
        while (true)
        {
            var elapsed = (float)(Time.RealtimeSinceStartup - begin);
            if (elapsed >= time)
            {
                break;
            }

            slider?.SetValueWithoutNotify(elapsed);
            yield return null;
        }

        slider?.SetValueWithoutNotify(time);
        _routine = null;
        Finish();
        if (!obj.IsDestroyed)
        {
            obj.SendMessage(method);
        }
    }

    private void Finish()
    {
        if (_routine != null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }

        start = false;
        PanelAction?.SetActive(false);
    }
}
