using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// The bot that plays the whole game: from the start-up scene through the menus and all ten
/// levels to the last-level popup, with the player's input only. A host calls <see cref="Tick"/>
/// after every frame. The main routine is <see cref="GamePlan"/>; a full-screen overlay (an
/// advertisement or the consent form) interrupts it whenever one comes up, is answered as a
/// player answers it, and the main routine goes on (a player command it was playing starts over).
/// </summary>
public sealed class Autoplayer
{
    private readonly RoutineStack _main = new();
    private readonly RoutineStack _overlay = new();
    private readonly TextWriter _out;
    private readonly double _startedAt;

    public Autoplayer(Engine engine, AutoplayOptions options, TextWriter output)
    {
        Engine = engine;
        Options = options;
        _out = output;
        Eyes = new Eyes(engine);
        Hands = new Hands(this);
        Mistakes = new MistakePolicy(options);
        _startedAt = engine.Time.RealTime;
        _main.Start(new GamePlan(this).PlayWholeGame());
    }

    public Engine Engine { get; }
    public AutoplayOptions Options { get; }
    public Eyes Eyes { get; }
    public Hands Hands { get; }
    public MistakePolicy Mistakes { get; }

    /// <summary>Level attempts so far, in order.</summary>
    public List<LevelRun> Runs { get; } = new();

    /// <summary>How many times an overlay interrupted the main routine.</summary>
    public int Interruptions { get; private set; }

    public bool Finished { get; private set; }
    /// <summary>Why the bot stopped short of the last-level popup, or null.</summary>
    public string? Failure { get; private set; }
    public bool Succeeded => Finished && Failure == null;

    /// <summary>Seconds of the game's clock (real time as the game counts it) since the bot started.</summary>
    public double GameSeconds => Engine.Time.RealTime - _startedAt;

    /// <summary>Prints a line of the bot's summary.</summary>
    public void Say(string line) => _out.WriteLine(line);

    /// <summary>Plays one frame's worth of the bot: call it after every frame of the engine.</summary>
    public void Tick()
    {
        if (Finished) return;
        try
        {
            if (Engine.QuitRequested) throw new AutoplayStuckException("the game quit");
            if (GameSeconds > Options.MaxSeconds) throw new AutoplayStuckException($"the game has run {Options.MaxSeconds:0} s without reaching the end");
            if (_overlay.Done && Eyes.OverlayUp)
            {
                Interruptions++;
                _overlay.Start(AnswerOverlay());
            }
            if (!_overlay.Done)
            {
                _overlay.Tick();
                return;
            }
            _main.Tick();
            if (_main.Done) Finished = true;
        }
        catch (AutoplayStuckException e) { Stop(e.Message); }
        catch (Exception e) { Stop($"the bot failed: {e.GetType().Name}: {e.Message}"); }
        finally
        {
            // With the controller only, the keys and the mouse the bot's commands used go onto the pad.
            if (Options.Pad && !Finished) Engine.Input.MoveKeysToPad(Engine.Time.RealDelta > 0 ? Engine.Time.RealDelta : 1f / 60f);
        }
    }

    private void Stop(string why)
    {
        Failure = why;
        Finished = true;
        _main.Clear();
        _overlay.Clear();
        Engine.Input.ReleaseAll();
        Say($"Autoplay stopped in {Engine.Scenes.ActiveScene.Name} after {GameSeconds:0.0} s: {why}");
    }

    /// <summary>
    /// An advertisement or the consent form is up: look at it for a moment, give consent when
    /// asked, watch a rewarded ad to the end of its countdown, then close it.
    /// </summary>
    private IEnumerable<object?> AnswerOverlay()
    {
        Engine.Input.ReleaseAll();
        yield return Hands.Wait(0.5);
        double end = Engine.Time.RealTime + 60;
        while (Eyes.OverlayUp)
        {
            if (Engine.Time.RealTime > end) throw new AutoplayStuckException("an overlay stayed on screen for a minute");
            if (Eyes.Button("Consent") != null) { yield return Hands.Click("Consent"); continue; }
            // A rewarded ad is watched until it says the reward is earned.
            if (Eyes.TextStarting("Reward in ") != null) { yield return null; continue; }
            if (Eyes.Button("Close") != null) { yield return Hands.Click("Close"); continue; }
            yield return null;
        }
    }
}
