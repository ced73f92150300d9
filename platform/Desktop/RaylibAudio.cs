using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Plays the game's sound: each clip is loaded once from its PCM samples and every source plays it
/// through an alias of its own (so one clip can sound on several sources at once, each with its own
/// pitch and volume); looped sources (the music) stream from a WAV image in memory and loop without
/// a gap. A source sounds at its own volume times its clip's level in the mix times the player's
/// music or effects volume, and the whole mix passes a limiter on its way to the sound card, so no
/// setting of the volumes clips. Without a sound device it warns once and stays silent; the game
/// does not notice.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice
{
    sealed class ClipSound
    {
        public Sound Sound;
        public bool Valid;
    }

    /// <summary>What one source plays on: an alias per clip it has played (a ship switches weapons), and its music stream.</summary>
    sealed class Voice
    {
        public readonly List<(AudioClip Clip, Sound Alias)> Aliases = new(2);
        public int Current = -1;
        public AudioClip? MusicClip;
        public Music Music;
        public bool HasMusic;
        public byte* MusicData;
        /// <summary>The source's volume times the clip's level, before the player's volume.</summary>
        public float Base = 1f;
    }

    // The mixed output's format as raylib opens the device: stereo floats; the rate is the device's.
    const int OutputChannels = 2, OutputRate = 48000;
    static readonly OutputLimiter Limiter = new(OutputChannels, OutputRate);

    /// <summary>raylib hands the whole mix to this on its audio thread, just before the sound card gets it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void LimitMix(void* buffer, uint frames) => Limiter.Process(new Span<float>(buffer, (int)frames * OutputChannels));

    readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voices = new();
    readonly List<Voice> streaming = new();
    readonly IErrorLog log;
    static readonly byte[] WavType = ".wav\0"u8.ToArray();
    float musicVolume = 1f, effectsVolume = 1f;

    public RaylibAudio(IErrorLog log)
    {
        this.log = log;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Warn("no sound device: the game runs silent");
        else Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    public bool Ready { get; private set; }

    public void Play(AudioSource source)
    {
        if (!Ready || source.Clip is not AudioClip clip) return;
        var voice = VoiceOf(source);
        float pitch = MathF.Abs(source.Pitch);
        if (pitch < 1e-3f) return;
        voice.Base = Math.Clamp(source.Volume, 0f, 1f) * Math.Clamp(clip.Level, 0f, 1f);
        StopAll(voice);
        if (source.Loop)
        {
            if (voice.MusicClip != clip)
            {
                CloseStream(voice);
                if (!OpenStream(voice, clip)) return;
            }
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.SetMusicVolume(voice.Music, voice.Base * musicVolume);
            Raylib.PlayMusicStream(voice.Music);
            if (!streaming.Contains(voice)) streaming.Add(voice);
            return;
        }
        int index = AliasFor(voice, clip);
        if (index < 0) return;
        var alias = voice.Aliases[index].Alias;
        voice.Current = index;
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.SetSoundVolume(alias, voice.Base * effectsVolume);
        Raylib.PlaySound(alias);
    }

    /// <summary>The player's volumes, 0 to 1, for the music and for every other sound; what sounds now follows at once.</summary>
    public void SetVolumes(float music, float effects)
    {
        musicVolume = Math.Clamp(music, 0f, 1f);
        effectsVolume = Math.Clamp(effects, 0f, 1f);
        if (!Ready) return;
        foreach (var v in voices)
        {
            if (v.HasMusic) Raylib.SetMusicVolume(v.Music, v.Base * musicVolume);
            if (v.Current >= 0) Raylib.SetSoundVolume(v.Aliases[v.Current].Alias, v.Base * effectsVolume);
        }
    }

    public void Stop(AudioSource source)
    {
        if (!Ready || source.BackendTag is not Voice voice) return;
        StopAll(voice);
    }

    /// <summary>The source's world is going: its aliases and its music stream go with it.</summary>
    public void Release(AudioSource source)
    {
        if (!Ready || source.BackendTag is not Voice voice) return;
        Release(voice);
        voices.Remove(voice);
        source.BackendTag = null;
    }

    /// <summary>Feeds the music streams; call once per frame.</summary>
    public void Update()
    {
        for (int i = 0; i < streaming.Count; i++) Raylib.UpdateMusicStream(streaming[i].Music);
    }

    Voice VoiceOf(AudioSource source)
    {
        if (source.BackendTag is Voice v) return v;
        v = new Voice();
        source.BackendTag = v;
        voices.Add(v);
        return v;
    }

    int AliasFor(Voice voice, AudioClip clip)
    {
        for (int i = 0; i < voice.Aliases.Count; i++) if (voice.Aliases[i].Clip == clip) return i;
        var sound = SoundOf(clip);
        // An alias of an invalid sound would crash raylib: check first.
        if (!sound.Valid) return -1;
        voice.Aliases.Add((clip, Raylib.LoadSoundAlias(sound.Sound)));
        return voice.Aliases.Count - 1;
    }

    void StopAll(Voice voice)
    {
        if (voice.Current >= 0)
        {
            Raylib.StopSound(voice.Aliases[voice.Current].Alias);
            voice.Current = -1;
        }
        if (voice.HasMusic && streaming.Remove(voice)) Raylib.StopMusicStream(voice.Music);
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var c)) return c;
        c = new ClipSound();
        short[] samples = clip.Samples;
        if (samples.Length > 0)
        {
            fixed (short* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                c.Sound = Raylib.LoadSoundFromWave(wave);
            }
            c.Valid = Raylib.IsSoundValid(c.Sound);
        }
        if (!c.Valid) log.Warn($"cannot play the clip \"{clip.Name}\"");
        clips[clip] = c;
        return c;
    }

    bool OpenStream(Voice voice, AudioClip clip)
    {
        short[] samples = clip.Samples;
        if (samples.Length == 0) return false;
        // The stream reads from this memory while it plays, so it lives until the voice is released.
        int size = 44 + samples.Length * 2;
        byte* data = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(data, size);
        WriteWavHeader(span, clip.SampleRate, samples.Length);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(span[44..]);
        Music music;
        fixed (byte* kind = WavType) music = Raylib.LoadMusicStreamFromMemory((sbyte*)kind, data, size);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            log.Warn($"cannot stream the clip \"{clip.Name}\"");
            return false;
        }
        music.Looping = true;
        voice.Music = music;
        voice.MusicData = data;
        voice.HasMusic = true;
        voice.MusicClip = clip;
        return true;
    }

    static void WriteWavHeader(Span<byte> b, int rate, int samples)
    {
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples * 2);
    }

    void CloseStream(Voice v)
    {
        if (!v.HasMusic) return;
        streaming.Remove(v);
        Raylib.StopMusicStream(v.Music);
        Raylib.UnloadMusicStream(v.Music);
        NativeMemory.Free(v.MusicData);
        v.HasMusic = false;
        v.MusicClip = null;
    }

    void Release(Voice v)
    {
        StopAll(v);
        foreach (var (_, alias) in v.Aliases) Raylib.UnloadSoundAlias(alias);
        v.Aliases.Clear();
        CloseStream(v);
    }

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        foreach (var v in voices) Release(v);
        voices.Clear();
        foreach (var c in clips.Values) if (c.Valid) Raylib.UnloadSound(c.Sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
