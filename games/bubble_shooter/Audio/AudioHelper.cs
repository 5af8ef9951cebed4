using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Audio;

namespace BubbleShooter;

/// <summary>A music object's fade: its volume rises from 0 to 1 over <see cref="Length"/> played forwards, falls played backwards.</summary>
public sealed class MusicFade : Component
{
    public const float Length = 1f;
    public float Speed;
    public float Position;
    public bool IsPlaying;

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        Position += Speed * Time.UnscaledDeltaTime;
        if (Position >= Length || Position <= 0)
        {
            Position = Math.Clamp(Position, 0, Length);
            IsPlaying = false;
        }
        var source = GetComponent<AudioSource>();
        if (source != null) source.Volume = Position / Length;
    }
}

/// <summary>Ends a bubble music object as soon as a scene outside the game is shown, however the game was left.</summary>
public sealed class BubbleSceneOnly : Component
{
    protected override void OnUpdate()
    {
        if (!Vantiro.Engine.Scenes.SceneManager.ActiveSceneName.StartsWith("2_BubbleShooter_", StringComparison.Ordinal)) EngineObject.Destroy(Object);
    }
}

/// <summary>Sound helpers shared by the three scenes: one-shot sounds, music objects that cross scenes, their fades, the master switch.</summary>
public static class AudioHelper
{
    public static SceneObject CreatePlayAudioObject(AudioClip? clip, float volume = 1f, string name = "AudioPlayObject")
    {
        var o = new SceneObject(name);
        if (clip == null) return o;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = false;
        source.Play();
        EngineObject.Destroy(o, clip.Length);
        return o;
    }

    public static SceneObject CreateGetFadeAudioObject(AudioClip clip, bool loop = true, bool withFade = false, string name = "ReturnedAudioPlayObject")
    {
        var o = new SceneObject(name);
        o.KeepAcrossSceneLoads();
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = 1f;
        if (withFade) o.AddComponent<MusicFade>();
        return o;
    }

    /// <summary>Fades in (speed ≥ 0, from the start) or out and away (speed &lt; 0, from the end).</summary>
    public static void FadeAudioObject(SceneObject? o, float speed)
    {
        if (!o.IsAlive()) return;
        var runner = o!.GetComponent<MusicFade>();
        var source = o.GetComponent<AudioSource>();
        if (runner == null)
        {
            if (speed < 0) EngineObject.Destroy(o);
            else source?.Play();
            return;
        }
        runner.Position = speed < 0 ? MusicFade.Length : 0;
        runner.Speed = speed;
        runner.IsPlaying = true;
        if (source != null)
        {
            source.Volume = runner.Position;
            if (!source.IsPlaying) source.Play();
        }
        if (speed < 0) runner.StartSequence(DestroyWhenFaded(runner));
    }

    private static IEnumerator DestroyWhenFaded(MusicFade fade)
    {
        while (fade.IsPlaying) yield return null;
        EngineObject.Destroy(fade.Object);
    }

    public static void SetAudioEnable(bool on) => AudioListener.Volume = on ? 1f : 0f;

    /// <summary>Removes both music objects at once (leaving for the hub: their loops must not play into it).</summary>
    public static void DestroyMusic()
    {
        if (BaseManager.globalMenuMusic.IsAlive()) EngineObject.Destroy(BaseManager.globalMenuMusic!);
        if (BaseManager.globalGameMusic.IsAlive()) EngineObject.Destroy(BaseManager.globalGameMusic!);
        BaseManager.globalMenuMusic = null;
        BaseManager.globalGameMusic = null;
    }

    /// <summary>Menu music on: the game loop fades out, the menu loop is made and fades in if none plays.</summary>
    public static void MenuMusic()
    {
        if (BaseManager.globalGameMusic.IsAlive()) FadeAudioObject(BaseManager.globalGameMusic, -1);
        BaseManager.globalGameMusic = null;
        if (!BaseManager.globalMenuMusic.IsAlive())
        {
            BaseManager.globalMenuMusic = CreateGetFadeAudioObject(BubbleSounds.MenuMusic, true, true, "Audio-MenuMusic");
            BaseManager.globalMenuMusic.AddComponent<BubbleSceneOnly>();
            FadeAudioObject(BaseManager.globalMenuMusic, 0.5f);
        }
    }

    public static void GameMusic()
    {
        if (BaseManager.globalMenuMusic.IsAlive()) FadeAudioObject(BaseManager.globalMenuMusic, -1);
        BaseManager.globalMenuMusic = null;
        if (!BaseManager.globalGameMusic.IsAlive())
        {
            BaseManager.globalGameMusic = CreateGetFadeAudioObject(BubbleSounds.GameMusic, true, true, "Audio-GameMusic");
            BaseManager.globalGameMusic.AddComponent<BubbleSceneOnly>();
            FadeAudioObject(BaseManager.globalGameMusic, 0.5f);
        }
    }
}

/// <summary>The scenes' sound bank and the live music objects.</summary>
public sealed class BaseManager : Component
{
    public static BaseManager? instance;
    public static SceneObject? globalMenuMusic;
    public static SceneObject? globalGameMusic;

    public AudioClip menuMusic = BubbleSounds.MenuMusic, gameMusic = BubbleSounds.GameMusic;
    public AudioClip sfxButton = BubbleSounds.Button, sfxBomb = BubbleSounds.Bomb, sfxSwap = BubbleSounds.Swap, sfxTouched = BubbleSounds.Touch,
        sfxDrop = BubbleSounds.Drop, sfxReadyGo = BubbleSounds.ReadyGo, sfxThrow = BubbleSounds.Throw, sfxVictory = BubbleSounds.Victory,
        sfxFailed = BubbleSounds.Failed, sfxPop = BubbleSounds.Pop, sfxThunder = BubbleSounds.Thunder, sfxCombo = BubbleSounds.Combo;

    static BaseManager() => Runtime.RegisterStaticReset(() => { instance = null; globalMenuMusic = null; globalGameMusic = null; });

    protected override void OnEnable()
    {
        if (!instance.IsAlive()) instance = this;
    }

    /// <summary>Plays a sound of the bank as a one-shot object (nothing without a bank in the scene).</summary>
    public static void Play(Func<BaseManager, AudioClip> pick, float volume = 1f)
    {
        if (instance.IsAlive()) AudioHelper.CreatePlayAudioObject(pick(instance!), volume);
    }
}
