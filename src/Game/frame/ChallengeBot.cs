using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;
using Trials.Engine.UI;
using Trials.Game.Ads;

namespace Trials.Game.Frame;

/// <summary>How a bot plays: to win as a good player would, or to lose the way the challenge punishes.</summary>
public enum BotMode
{
    Win,
    Lose,
}

/// <summary>
/// Base of every challenge's bot. It plays only through the player's own inputs: it waits on the
/// tap-to-play screen and presses Space, holds and releases keys and the pointer, taps REVIVE when
/// winning or "No, thanks" when losing, and lets go of everything when its round ends or it is
/// destroyed.
/// </summary>
public abstract class ChallengeBot : Component
{
    public BotMode mode = BotMode.Win;

    /// <summary>Seconds on the tap-to-play screen (and on the revive panel) before the bot acts.</summary>
    public float tapDelay = 0.5f;

    // Room from the start, so a bot's first held key or tapped button grows no list mid-round.
    private readonly List<Key> _held = new(4);
    private readonly List<Key> _tapped = new(4);
    private readonly List<Button> _buttons = new(8);
    private bool _pointerHeld;
    private bool _pointerTapped;
    private Vector2 _pointer;
    private float _waited;

    protected bool Winning => mode == BotMode.Win;

    /// <summary>A winning bot takes the revive; a losing one declines it.</summary>
    protected virtual bool TakesRevive => Winning;

    protected override void OnFrame()
    {
        ReleaseTaps();
        // A player cannot touch the game under a full-screen ad or the consent dialog, and takes a moment after it.
        if (AdMgr.FullScreenUp)
        {
            LetGo();
            _waited = 0f;
            return;
        }
        Tick();
    }

    /// <summary>The bot's frame: by default the round's flow around <see cref="Play"/>.</summary>
    protected virtual void Tick()
    {
        if (LevelManager.Instance is not { Exists: true } m)
        {
            LetGo();
            return;
        }

        switch (m.State)
        {
            case RoundState.Waiting:
                LetGo();
                if (Waited() && m.btnPlay is { ActiveInScene: true })
                {
                    PressKey(Key.Space);
                }
                break;
            case RoundState.ReviveOffered:
                LetGo();
                if (Waited() && m.panelRevive is { } panel)
                {
                    TapButton(panel, TakesRevive ? "BtnRevive" : "BtnNoThank");
                }
                break;
            case RoundState.Playing:
                _waited = 0f;
                Play(m);
                break;
            default:
                LetGo();
                break;
        }
    }

    /// <summary>One frame of play.</summary>
    protected abstract void Play(LevelManager manager);

    /// <summary>True once every <see cref="tapDelay"/> seconds of waiting, so a refused press is tried again.</summary>
    private bool Waited()
    {
        _waited += World.Clock.DeltaTime;
        if (_waited < tapDelay)
        {
            return false;
        }
        _waited = 0f;
        return true;
    }

    /// <summary>Holds a key down or lets it go; repeated calls change nothing.</summary>
    protected void Hold(Key key, bool on)
    {
        var held = _held.Contains(key);
        if (on && !held)
        {
            _held.Add(key);
            World.Input.Enqueue(InputEvent.Press(key));
        }
        else if (!on && held)
        {
            _held.Remove(key);
            World.Input.Enqueue(InputEvent.Release(key));
        }
    }

    /// <summary>Presses a key this frame and lets it go on the next.</summary>
    protected void PressKey(Key key)
    {
        if (_held.Contains(key) || _tapped.Contains(key))
        {
            return;
        }
        _tapped.Add(key);
        World.Input.Enqueue(InputEvent.Press(key));
    }

    /// <summary>Puts the finger down at a screen point (pixels, y up), or moves it there while down.</summary>
    protected void PointerTo(Vector2 screen)
    {
        _pointer = screen;
        World.Input.Enqueue(_pointerHeld ? InputEvent.Move(screen) : InputEvent.Down(screen));
        _pointerHeld = true;
    }

    /// <summary>Lifts the finger where it is.</summary>
    protected void PointerUp()
    {
        if (_pointerHeld)
        {
            _pointerHeld = false;
            World.Input.Enqueue(InputEvent.Up(_pointer));
        }
    }

    /// <summary>A tap at a screen point: down now, up on the next frame.</summary>
    protected void TapAt(Vector2 screen)
    {
        if (_pointerHeld)
        {
            return;
        }
        PointerTo(screen);
        _pointerTapped = true;
    }

    protected bool PointerIsDown => _pointerHeld;

    /// <summary>Taps the middle of the named button under <paramref name="root"/>, as a finger would.</summary>
    protected void TapButton(SceneObject root, string name)
    {
        _buttons.Clear();
        root.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            if (b.Object.Name == name && b.Object.GetComponent<RectTransform>() is { } rect && b.Object.GetComponentInParent<Canvas>() is { } canvas)
            {
                TapAt(canvas.CanvasToScreen(rect.CanvasRect.Center));
                break;
            }
        }
        _buttons.Clear();
    }

    /// <summary>Lets go of every key and the pointer.</summary>
    protected void LetGo()
    {
        foreach (var key in _held)
        {
            World.Input.Enqueue(InputEvent.Release(key));
        }
        _held.Clear();
        PointerUp();
    }

    private void ReleaseTaps()
    {
        foreach (var key in _tapped)
        {
            World.Input.Enqueue(InputEvent.Release(key));
        }
        _tapped.Clear();
        if (_pointerTapped)
        {
            _pointerTapped = false;
            PointerUp();
        }
    }

    protected override void OnDestroy()
    {
        ReleaseTaps();
        LetGo();
    }
}
