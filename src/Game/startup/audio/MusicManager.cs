using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Main;

/// <summary>
/// Plays one music track at a time, cross-fading from the previous one. Each emitter has at most one
/// fade: starting a fade on an emitter ends the one it had, so a fade-out that replaces an unfinished
/// fade-in always ends (and stops the track) instead of fighting it forever.
/// </summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    public const string MenuMusic = "MUSIC_MENU";
    public const string GameplayMusic = "MUSIC_GAMEPLAY";
    public const string BossMusic = "MUSIC_BOSS";

    private const int EmitterLimit = 99;

    private readonly Dictionary<AudioEmitter, CancellationTokenSource> _fades = new();
    private AudioEmitter? _currentAudioEmitter;

    /// <summary>Seconds a fade-in takes over the full volume range 0 to 1; scene data.</summary>
    public float FadeInTime { get; set; } = 2f;

    /// <summary>Seconds a fade-out takes over the full volume range; scene data.</summary>
    public float FadeOutTime { get; set; } = 1.5f;

    public float MenuVolume { get; set; } = 0.2f;
    public float GamePlayVolume { get; set; } = 0.2f;
    public float BossVolume { get; set; } = 0.2f;

    public override bool IsDontDestroyOnLoad => true;

    public AudioEmitter? CurrentAudioEmitter => _currentAudioEmitter;

    public void StartMenuMusic() => StartMusic(MenuMusic, MenuVolume);

    public void StartGamePlayMusic() => StartMusic(GameplayMusic, GamePlayVolume);

    public void StartBossMusic() => StartMusic(BossMusic, BossVolume);

    public void StartMusic(string audioName, float volume)
    {
        if (_currentAudioEmitter is not null && _currentAudioEmitter.EventId == audioName) return;
        var old = _currentAudioEmitter;
        _currentAudioEmitter = AudioEventPlayer.Current.Play(audioName, null, EmitterLimit, alwaysPlay: true);
        if (_currentAudioEmitter is not null) FadeIn(_currentAudioEmitter, FadeInTime, volume).Forget();
        if (old is not null) FadeOut(old, FadeOutTime).Forget();
    }

    public void StopMusic()
    {
        if (_currentAudioEmitter is not null) FadeOut(_currentAudioEmitter, FadeOutTime).Forget();
        _currentAudioEmitter = null;
    }

    public void ChangeVolume(float volumePercentage)
    {
        var emitter = _currentAudioEmitter;
        if (emitter is null) return;
        switch (emitter.EventId)
        {
            case MenuMusic: emitter.Volume = MenuVolume * volumePercentage; break;
            case GameplayMusic: emitter.Volume = GamePlayVolume * volumePercentage; break;
            case BossMusic: emitter.Volume = BossVolume * volumePercentage; break;
        }
    }

    private async Task FadeIn(AudioEmitter emitter, float duration, float target)
    {
        var token = BeginFade(emitter);
        try
        {
            emitter.Volume = 0f;
            while (emitter.Volume < target)
            {
                emitter.Volume += GameTime.DeltaTime / duration;
                await Frames.NextFrame(FramePoint.Update, token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        finally { EndFade(emitter, token); }
    }

    private async Task FadeOut(AudioEmitter emitter, float duration)
    {
        var token = BeginFade(emitter);
        try
        {
            while (emitter.Volume > 0f)
            {
                emitter.Volume -= GameTime.DeltaTime / duration;
                await Frames.NextFrame(FramePoint.Update, token);
            }
            emitter.Stop();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        finally { EndFade(emitter, token); }
    }

    private CancellationToken BeginFade(AudioEmitter emitter)
    {
        if (_fades.Remove(emitter, out var previous)) previous.Cancel();
        var fade = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        _fades[emitter] = fade;
        return fade.Token;
    }

    private void EndFade(AudioEmitter emitter, CancellationToken token)
    {
        if (_fades.TryGetValue(emitter, out var fade) && fade.Token == token)
        {
            _fades.Remove(emitter);
            fade.Dispose();
        }
    }
}
