/*
 * Plays sounds by clip name through one AudioManager that outlives stage changes. Awake indexes
 * the loaded clips and takes the node's first two sources as keys 0 and 1, so it must run before
 * any play call. PlayBGM, PlayShortClip and PlayLongClip re-read their stored switch first, so a
 * change made straight in the preferences takes effect at the next call. Source 1 serves both
 * one-shots and long clips, since the pool covers every key but 0. PlayClip reaches the same
 * instance from layout events.
 */
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// All sound of the app: looping music on source 0, one-shot effects on source 1, long clips on a pool of sources that
/// grows when all are busy. Three switches in the preferences store silence each kind; the stored value always wins.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance;

    bool _soundOn = true;
    int _longClipKey = 1;
    public int shortClipKey = 1;
    bool _musicOn = true;
    int _bgm = 1;
    readonly Dictionary<string, AudioClip> _soundDictionary = new();
    readonly Dictionary<int, AudioSource> _audioSources = new();

    Prefs P => Engine.Prefs;

    protected override void Awake()
    {
        // A second manager removes its own node and returns before it loads clips or subscribes.
        // OnDestroy leaves instance set, hence the test for a destroyed node as well as for null.
        if (instance != null && !instance.Node.IsDestroyed)
        {
            Engine.Destroy(Node);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(Node);
        foreach (var clip in Engine.Resources.LoadAudioClips("AudioClip")) _soundDictionary[clip.Name] = clip;
        var sources = new List<AudioSource>();
        Node.GetComponents(sources);
        if (sources.Count > 0) _audioSources[0] = sources[0];
        if (sources.Count > 1) _audioSources[1] = sources[1];
        storeFirstRunKeys();
        // Clearing the local progress empties the store: the switches start over as on a first run, not silent.
        P.AllDeleted += storeFirstRunKeys;
    }

    protected override void OnDestroy()
    {
        if (instance == this) P.AllDeleted -= storeFirstRunKeys;
    }

    void storeFirstRunKeys()
    {
        // This key is the marker for all three: once it exists, even as 0, nothing is written and
        // the player's choices stay.
        if (P.HasKey("shortClipKey")) return;
        P.SetInt("shortClipKey", 1);
        P.SetInt("longClipKey", 1);
        P.SetInt("bgmKey", 1);
    }

    /// <summary>
    /// Governs effects and long clips together and writes both keys. It assigns the fields
    /// directly, not through longClipKey, so the sources are started or stopped just once.
    /// </summary>
    public bool soundOn
    {
        get => _soundOn;
        set
        {
            _soundOn = value;
            if (value)
            {
                _longClipKey = 1;
                StartAllLongClip();
                shortClipKey = 1;
                P.SetInt("longClipKey", 1);
                P.SetInt("shortClipKey", 1);
            }
            else
            {
                _longClipKey = 0;
                StopAllLongClip();
                shortClipKey = 0;
                P.SetInt("longClipKey", 0);
                P.SetInt("shortClipKey", 0);
            }
        }
    }

    public bool musicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            bgmKey = value ? 1 : 0;
            P.SetInt("bgmKey", value ? 1 : 0);
        }
    }

    int longClipKey
    {
        get => _longClipKey;
        set
        {
            _longClipKey = value;
            if (value == 1) StartAllLongClip(); else StopAllLongClip();
        }
    }

    int bgmKey
    {
        get => _bgm;
        set
        {
            _bgm = value;
            if (value == 0) StopBGM();
            else if (Music.Clip != null) PlayBGM(Music.Clip.Name);
        }
    }

    AudioSource Music => _audioSources[0];
    AudioSource Effects => _audioSources[1];

    /// <summary>The sources by key, in insertion order (for tests and the settings screen).</summary>
    public IReadOnlyDictionary<int, AudioSource> Sources => _audioSources;
    public IReadOnlyDictionary<string, AudioClip> Clips => _soundDictionary;

    public void PlayBGM(string clipName)
    {
        // A missing key reads as 0, which is silent, so storeFirstRunKeys has to fill the store
        // first.
        int stored = P.GetInt("bgmKey", 0);
        // When a stored 1 replaces a 0, the setter calls PlayBGM for the clip left on source 0. By
        // then _bgm equals the stored value, so the nested call does not sync again, and this call
        // goes on to its own clip.
        if (stored != _bgm) bgmKey = stored;
        if (_bgm == 0) return;
        var music = Music;
        if (music.Clip != null && music.Clip.Name == clipName && music.IsPlaying) return;
        if (!_soundDictionary.TryGetValue(clipName, out var clip)) return;
        music.Clip = clip;
        music.Loop = true;
        music.Play();
    }

    public void StopBGM()
    {
        if (Music.IsPlaying) Music.Stop();
        else Engine.Log.Write("StopBGMError:the clip is not playing");
    }

    public void PauseBGM()
    {
        if (Music.IsPlaying) Music.Pause();
        else Engine.Log.Write("PauseBGMError:the clip is not playing");
    }

    public void PlayShortClip(string clipName)
    {
        int stored = P.GetInt("shortClipKey", 0);
        if (stored != shortClipKey) shortClipKey = stored;
        if (shortClipKey == 0) return;
        if (!_soundDictionary.TryGetValue(clipName, out var clip))
        {
            Engine.Log.Write("PlayShortClipError:not find clip:" + clipName);
            return;
        }
        Effects.PlayOneShot(clip);
    }

    /// <summary>
    /// Returns how many busy sources it passed, not a key: with 1 and 2 playing and 3 idle it
    /// returns 2 and plays on key 3. The result is -1 when the switch is off, the name is unknown
    /// or the clip is already playing.
    /// </summary>
    public int PlayLongClip(string clipName, bool isloop)
    {
        int stored = P.GetInt("longClipKey", 0);
        if (stored != _longClipKey) longClipKey = stored;
        if (_longClipKey == 0) return -1;
        if (!_soundDictionary.TryGetValue(clipName, out var clip))
        {
            Engine.Log.Write("PlayLongClipError:not find clip:" + clipName);
            return -1;
        }
        // Source 0 is included, so a clip now running as music is not started again as a long
        // clip.
        foreach (var s in _audioSources.Values)
            if (s.IsPlaying && s.Clip == clip) return -1;
        int passed = 0;
        AudioSource? free = null;
        foreach (var (key, s) in _audioSources)
        {
            if (key == 0) continue;
            // A source without a Clip counts as free whatever IsPlaying says.
            if (!s.IsPlaying || s.Clip == null) { free = s; break; }
            passed++;
        }
        if (free == null)
        {
            free = Node.AddComponent<AudioSource>();
            // Entries are never removed, so with 0 and 1 filled in Awake the count is the next
            // unused key: the first added source gets 2.
            _audioSources[_audioSources.Count] = free;
            free.PlayOnAwake = false;
        }
        free.Clip = clip;
        free.Play();
        free.Loop = isloop;
        return passed;
    }

    /// <summary>
    /// Acts on the first source holding the clip. The message is logged both for an unknown name
    /// and for a known clip that no source holds.
    /// </summary>
    public void PauseLongClip(string clipName)
    {
        if (_soundDictionary.TryGetValue(clipName, out var clip))
            foreach (var s in _audioSources.Values)
                if (s.Clip == clip) { s.Pause(); return; }
        Engine.Log.Write("PauseLongClipError: not find clip:" + clipName);
    }

    public void StopLongClip(string clipName)
    {
        if (_soundDictionary.TryGetValue(clipName, out var clip))
            foreach (var s in _audioSources.Values)
                if (s.Clip == clip)
                {
                    if (s.IsPlaying) s.Stop();
                    s.Clip = null;
                    return;
                }
        Engine.Log.Write("StopLongClipError:not find clip:" + clipName);
    }

    public void PauseAllLongClip()
    {
        foreach (var (key, s) in _audioSources)
            if (key != 0 && s.IsPlaying)
            {
                Engine.Log.Write("PauseAllLongClip");
                s.Pause();
            }
    }

    /// <summary>
    /// Sources that are not playing are skipped and keep their Clip; those stopped here lose it, so
    /// a later StartAllLongClip finds no clip on them.
    /// </summary>
    public void StopAllLongClip()
    {
        foreach (var (key, s) in _audioSources)
            if (key != 0 && s.IsPlaying)
            {
                s.Stop();
                s.Clip = null;
            }
    }

    public void StartAllLongClip()
    {
        foreach (var (key, s) in _audioSources)
            if (key != 0) s.Play();
    }
}

/// <summary>Forwards clip operations bound to buttons and animations in the stages to the audio manager.</summary>
public sealed class PlayClip : Behaviour
{
    /// <summary>
    /// An AudioManager must have awakened before a bound event fires: with instance still null the
    /// call throws.
    /// </summary>
    [Bindable] public void PlayShortClip(string clipName) => AudioManager.instance!.PlayShortClip(clipName);
    [Bindable] public void PlayLongClipLoop(string clipName) => AudioManager.instance!.PlayLongClip(clipName, true);
    [Bindable] public void PlayLongClipDontLoop(string clipName) => AudioManager.instance!.PlayLongClip(clipName, false);
    [Bindable] public void StopLongClip(string name) => AudioManager.instance!.StopLongClip(name);
    [Bindable] public void PauseLongClip(string name) => AudioManager.instance!.PauseLongClip(name);
    [Bindable] public void PauseAllLongClip() => AudioManager.instance!.PauseAllLongClip();
    [Bindable] public void StopAllLongClip() => AudioManager.instance!.StopAllLongClip();
}
