/*
 * Plays audio clips on Raylib's device and identifies each running play by a number. Play prepares
 * a clip's native data through Load, starts an alias or a stream and records it as a voice; Stop,
 * SetVolume and IsPlaying find it by that number and tolerate unknown ones. Update must be called
 * regularly, or looping streams run dry and ended one-shots stay allocated. Native clip data is
 * cached in the clip's NativeHandle and lives until Dispose.
 */
using System.Runtime.InteropServices;
using System.Text;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// Sound through the window library. A clip is loaded once (as a WAV made from its samples); each
/// one-shot play is a light alias of it, and each looping play a seamless stream over the same data.
/// Without a sound device <see cref="Available"/> is false, every call does nothing, and that is
/// logged once.
/// </summary>
internal sealed class RaylibAudio : IAudio, IDisposable
{
    private static readonly byte[] WavType = Encoding.ASCII.GetBytes(".wav\0");
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<AudioClip> loaded = new();
    private readonly List<int> finished = new();
    /// <summary>
    /// Starts at 1 because Play returns 0 when nothing was started.
    /// </summary>
    private int nextVoice = 1;

    public RaylibAudio()
    {
        RlApi.InitAudioDevice();
        Available = RlApi.IsAudioDeviceReady();
        if (!Available) Log.Warn("audio: no sound device; the game runs silent");
    }

    public bool Available { get; private set; }

    public unsafe int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Available || clip.Samples.Length == 0) return 0;
        var native = Load(clip);
        if (native == null) return 0;
        var v = new Voice { Loop = loop };
        if (loop)
        {
            fixed (byte* t = WavType)
                v.Music = RlApi.LoadMusicStreamFromMemory((sbyte*)t, (byte*)native.Wav, native.WavLength);
            if (!RlApi.IsMusicValid(v.Music)) return 0;
            v.Music.Looping = true;
            RlApi.SetMusicVolume(v.Music, Math.Clamp(volume, 0f, 1f));
            RlApi.PlayMusicStream(v.Music);
        }
        else
        {
            // An alias shares the clip's samples but has its own playback state and volume, so one
            // clip can overlap itself.
            v.Sound = RlApi.LoadSoundAlias(native.Sound);
            RlApi.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
            RlApi.PlaySound(v.Sound);
        }
        var id = nextVoice++;
        // Once 2147483646 has been handed out the counter returns to 1, so it does not overflow
        // into negative numbers.
        if (nextVoice == int.MaxValue) nextVoice = 1;
        voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        // Removing the entry first makes a second Stop harmless, as well as one for a voice that
        // Update has already freed.
        if (!voices.Remove(voice, out var v)) return;
        Unload(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.Loop) RlApi.SetMusicVolume(v.Music, volume);
        else RlApi.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Loop ? RlApi.IsMusicStreamPlaying(v.Music) : RlApi.IsSoundPlaying(v.Sound));

    /// <summary>Feeds the looping streams and frees one-shots that have ended.</summary>
    public void Update()
    {
        if (!Available) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Loop) RlApi.UpdateMusicStream(v.Music);
            else if (!RlApi.IsSoundPlaying(v.Sound)) finished.Add(id);
        }
        // Stop removes entries from the dictionary, so it waits until the loop over it has ended.
        foreach (var id in finished) Stop(id);
    }

    public void Dispose()
    {
        if (!Available) return;
        // Voices go before clips, since aliases and streams still use the samples and WAV memory
        // released below.
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        foreach (var clip in loaded)
        {
            if (clip.NativeHandle is not NativeClip n) continue;
            RlApi.UnloadSound(n.Sound);
            Marshal.FreeHGlobal(n.Wav);
            // Without this the clip would keep pointing at freed memory, and a later Load would
            // take it for usable.
            clip.NativeHandle = null;
        }
        loaded.Clear();
        RlApi.CloseAudioDevice();
        Available = false;
    }

    private unsafe NativeClip? Load(AudioClip clip)
    {
        if (clip.NativeHandle is NativeClip n) return n;
        var wav = WavEncoder.Encode(clip);
        // Unmanaged memory keeps its address; a managed array could be moved by the garbage
        // collector while a stream still reads from it.
        var memory = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, memory, wav.Length);
        Rl.Wave wave;
        fixed (byte* t = WavType) wave = RlApi.LoadWaveFromMemory((sbyte*)t, (byte*)memory, wav.Length);
        var sound = RlApi.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go at once.
        RlApi.UnloadWave(wave);
        // On failure no handle is stored, so the next Play of this clip tries, and may warn,
        // again.
        if (!RlApi.IsSoundValid(sound))
        {
            Marshal.FreeHGlobal(memory);
            Log.Warn($"audio: clip '{clip.name}' could not be loaded");
            return null;
        }
        // The stream of a looping play reads the WAV in place, so it stays allocated until shutdown.
        n = new NativeClip { Sound = sound, Wav = memory, WavLength = wav.Length };
        clip.NativeHandle = n;
        loaded.Add(clip);
        return n;
    }

    private static void Unload(Voice v)
    {
        if (v.Loop)
        {
            RlApi.StopMusicStream(v.Music);
            RlApi.UnloadMusicStream(v.Music);
        }
        else
        {
            RlApi.StopSound(v.Sound);
            RlApi.UnloadSoundAlias(v.Sound);
        }
    }

    private sealed class Voice
    {
        /// <summary>
        /// Decides which of the two handles below is filled, and therefore which family of Raylib
        /// calls applies.
        /// </summary>
        public bool Loop;
        public Rl.Sound Sound;
        public Rl.Music Music;
    }

    private sealed class NativeClip
    {
        public Rl.Sound Sound;
        public IntPtr Wav;
        public int WavLength;
    }
}
