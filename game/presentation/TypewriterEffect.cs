using System.Collections;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Time;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Reveals the text of the label on its object one character at a time, in real time so it also
/// types while the game is paused. An audio source on the same object, when there is one, plays
/// the typing sound (only while the sound switch is on) until the text is complete.
/// Types once per creation of its object; disabling the object stops the typing for good.
/// </summary>
public sealed class TypewriterEffect : Component
{
    public Text? textComponent;
    /// <summary>Seconds of real time between two characters.</summary>
    public float typeSpeed = 0.05f;
    public string fullText = "";
    public string currentText = "";

    /// <summary>Delay before the typing sound starts, in seconds.</summary>
    private const float SoundDelay = 0.75f;

    protected override void OnStart()
    {
        textComponent = GetComponent<Text>();
        if (textComponent == null)
        {
            Engine.Log.Error($"{Describe()} has no text label to type");
            return;
        }
        fullText = textComponent.Value;
        textComponent.Value = "";
        StartRoutine(TypeText());
        var sound = GetComponent<AudioSource>();
        if (GameManager.Instance.isSound && sound != null) sound.PlayDelayed(SoundDelay);
    }

    public IEnumerator TypeText()
    {
        for (int i = 0; ; i++)
        {
            if (i > fullText.Length)
            {
                var sound = GetComponent<AudioSource>();
                if (GameManager.Instance.isSound && sound != null) sound.Stop();
                yield break;
            }
            currentText = fullText[..i];
            if (textComponent != null) textComponent.Value = currentText;
            yield return new WaitRealSeconds(typeSpeed);
        }
    }
}
