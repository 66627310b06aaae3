using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// Scenes, templates and settings assets read from JSON files under a content folder (see docs/content-format.md).
/// Serves as the world's content source and object cloner: <c>ContentStore.Attach(world)</c>.
/// Templates and assets are built once per world; instantiating a template builds a fresh tree as its data does, from
/// a plan read once from the template's first build.
/// </summary>
public sealed class ContentStore : IContentSource, IObjectCloner
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly ConditionalWeakTable<GameObject, TemplateSource> Templates = new();

    private readonly ConditionalWeakTable<World, Dictionary<string, object>> resources = new();
    private readonly ConditionalWeakTable<World, HashSet<string>> templatesInBuild = new();
    // The templates built by the scene load under way, whose plans are made on the pool meanwhile; null between loads.
    private List<TemplateSource>? plansInLoad;
    private readonly ConcurrentDictionary<string, Lazy<JsonDocument?>> documents = new(StringComparer.Ordinal);
    // The plain values of template and scene files read ahead, found and then converted by the thread that read them;
    // taken by the template's first build or the scene's first load, which reads itself what is not converted yet.
    private readonly ConcurrentDictionary<string, Lazy<PreparedFields>> fieldsAhead = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ClipData> clipData = new(StringComparer.Ordinal);
    // Headers read ahead of any load asking for them; a clip is decoded only once a load asks for it.
    private readonly Dictionary<string, ClipData> clipHeads = new(StringComparer.Ordinal);
    private readonly Queue<ClipData> clipsToDecode = new();
    private bool decodingClips;
    private readonly Dictionary<int, PreparedScene> prepared = new();
    private readonly object gate = new();
    private BuildSettings? settings;

    /// <param name="root">The content folder; by default the "content" folder beside the program.</param>
    public ContentStore(string? root = null)
    {
        Root = Path.GetFullPath(root ?? DefaultRoot);
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Finds the kinds content can name (loading the game's assemblies beside the program) ahead of the first load; a
    /// host may call it on another thread while it sets up, and a load that comes first simply waits for it.
    /// </summary>
    public static void PrepareKinds() => TypeIndex.Prepare();

    public string Root { get; }

    /// <summary>Makes a store the world's content source and cloner and gives the world the build's layer names.</summary>
    public static ContentStore Attach(World world, string? root = null)
    {
        var store = new ContentStore(root);
        store.AttachTo(world);
        return store;
    }

    public void AttachTo(World world)
    {
        world.Content = this;
        world.Cloner = this;
        ApplyLayers(world);
    }

    public IReadOnlyList<string> BuildScenes => Settings.Scenes;

    /// <summary>Makes the scenes past the listed ones; without it the build ends with its last listed scene.</summary>
    public ISceneGenerator? Generator { get; set; }

    public int SceneCount => Generator is null ? BuildScenes.Count : int.MaxValue;

    public string SceneName(int buildIndex)
    {
        if (buildIndex < BuildScenes.Count) return BuildScenes[buildIndex];
        return (Generator ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build has {BuildScenes.Count} scenes")).SceneName(buildIndex);
    }

    /// <summary>Where generated scenes are made ahead of their load: the thread pool unless a test says otherwise.</summary>
    public IBackgroundJobs Preparation { get; set; } = ThreadJobs.Instance;

    /// <summary>Starts making a generated scene in the background, so the frame that loads it only builds its objects.</summary>
    public void PrepareScene(int buildIndex)
    {
        if (Generator is null || buildIndex < BuildScenes.Count) return;
        PreparedScene slot;
        lock (gate)
        {
            if (prepared.ContainsKey(buildIndex)) return;
            prepared[buildIndex] = slot = new PreparedScene();
        }
        Preparation.Run(() => slot.Document = Generate(buildIndex));
    }

    /// <summary>Whether a scene asked for with <see cref="PrepareScene"/> is made and waits for its load.</summary>
    public bool IsPrepared(int buildIndex)
    {
        lock (gate) return prepared.TryGetValue(buildIndex, out var slot) && slot.Document is not null;
    }

    /// <summary>A generated scene being made ahead of its load; its document is set once made.</summary>
    private sealed class PreparedScene
    {
        public volatile JsonDocument? Document;
    }

    /// <summary>The build.json tags (with the built-in ones), or null when any tag is allowed.</summary>
    public IReadOnlySet<string>? Tags => Settings.Tags;

    internal BuildSettings Settings
    {
        get
        {
            if (settings is not null) return settings;
            lock (gate)
            {
                var doc = Document("build.json");
                return settings = doc is null ? BuildSettings.Empty : BuildSettings.Parse(doc.RootElement, "build.json");
            }
        }
    }

    public void ApplyLayers(World world)
    {
        foreach (var (layer, name) in Settings.Layers) world.Layers.Set(layer, name);
    }

    /// <summary>
    /// Builds a scene's objects. The plans of the templates the load builds (those it places, and those its values
    /// name) are made on the pool while it goes on, and are all done before it returns.
    /// </summary>
    public void BuildScene(World world, string sceneName)
    {
        ApplyLayers(world);
        string file = $"scenes/{sceneName}.json";
        int generated = Generator?.BuildIndexOf(sceneName) ?? -1;
        var planning = plansInLoad = new List<TemplateSource>();
        try
        {
            if (generated >= BuildScenes.Count) BuildSceneObjects(world, file, GeneratedScene(generated), asTemplate: false);
            else
            {
                BuildTemplatesWhileReading(world, file);
                BuildSceneFile(world, file, asTemplate: false);
            }
        }
        finally
        {
            // Nothing of the scene wakes before the plans read elsewhere are done: from then on code may change a
            // template it holds.
            plansInLoad = null;
            foreach (var source in planning) source.WaitForPlan();
        }
    }

    /// <summary>
    /// The first load of a scene file parses it on a pool thread while this thread builds the templates the file
    /// places, and then those its values name: the two largest parts of the load, and neither needs the other. The
    /// templates are picked out of the file's text, so a name that places nothing (the word inside some string) only
    /// builds a template early, and one missed is built when the load places it or sets the value. A template that
    /// fails to build is left for that placement or value to report.
    /// </summary>
    private void BuildTemplatesWhileReading(World world, string file)
    {
        if (documents.ContainsKey(file)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        DocumentEntry(file, bytes);
        var cache = ResourcesOf(world);
        var names = TemplatesNamedIn(bytes);
        // A destroyed one is left for its placement to build again, as a load does.
        names.RemoveAll(cache.ContainsKey);
        // With every template built (a later town, or a start that built them while its window opened) there is
        // nothing to do meanwhile, and handing the parse to another thread would only make this one wait for it.
        if (names.Count == 0) return;
        // The scene's file is read first: it is the largest, and the pool's threads start one after another, so the
        // last file handed to them started late. This thread reads the first template itself if no other thread has
        // begun it. The templates those place, those the scene's code asks for as it wakes, and the headers of the
        // sounds they all play come last.
        ReadAhead(file);
        foreach (var name in names) ReadAhead(FileOf(name));
        Preparation.Run(ReadTemplatesAhead);
        Preparation.Run(ReadClipHeadsAhead);
        foreach (var name in names)
        {
            try
            {
                // Built meanwhile, inside a template built before it.
                if (cache.ContainsKey(name)) continue;
                Create(world, name, typeof(GameObject), cache);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// The resource names after each "template" key of a file's text, then those its values name ("@Templates/..."),
    /// once each, leaving out any that is no resource name.
    /// </summary>
    private static List<string> TemplatesNamedIn(ReadOnlySpan<byte> text)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = text;
        ReadOnlySpan<byte> key = "\"template\""u8, blank = " \t\r\n"u8;
        for (int at = text.IndexOf(key); at >= 0; at = text.IndexOf(key))
        {
            text = text[(at + key.Length)..];
            var rest = text.TrimStart(blank);
            if (rest.IsEmpty || rest[0] != (byte)':') continue;
            rest = rest[1..].TrimStart(blank);
            if (!rest.IsEmpty && rest[0] == (byte)'"') Take(rest[1..]);
        }
        ReadOnlySpan<byte> named = "\"@Templates/"u8;
        for (int at = all.IndexOf(named); at >= 0; at = all.IndexOf(named))
        {
            all = all[(at + 2)..];
            Take(all);
        }
        return names;

        // The text up to its closing quote, when it has no escapes and is a resource name not taken yet.
        void Take(ReadOnlySpan<byte> quoted)
        {
            int end = quoted.IndexOfAny((byte)'"', (byte)'\\');
            if (end <= 0 || quoted[end] != (byte)'"') return;
            var name = System.Text.Encoding.UTF8.GetString(quoted[..end]);
            if (IsResourceName(name) && seen.Add(name)) names.Add(name);
        }
    }

    private JsonDocument GeneratedScene(int buildIndex)
    {
        PreparedScene? ready;
        lock (gate) prepared.Remove(buildIndex, out ready);
        // Not made yet (or its making failed): made now, the same scene, since generation depends on the index alone.
        return ready?.Document ?? Generate(buildIndex);
    }

    private JsonDocument Generate(int buildIndex)
    {
        var generator = Generator ?? throw new InvalidOperationException("no scene generator");
        string text = generator.SceneText(buildIndex);
        try
        {
            return JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException($"scenes/{generator.SceneName(buildIndex)}.json (generated)", $"line {(e.LineNumber ?? 0) + 1}", "malformed JSON: " + e.Message, e);
        }
    }

    /// <summary>Builds a scene's objects; as templates, nothing of theirs runs (used to check content).</summary>
    private void BuildSceneFile(World world, string file, bool asTemplate)
        => BuildSceneObjects(world, file, Document(file) ?? throw new ContentException(file, "", $"the scene has no file in {Root}"), asTemplate);

    private void BuildSceneObjects(World world, string file, JsonDocument doc, bool asTemplate)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object {\"objects\": [...]}");
        var builder = new TreeBuilder(this, world, file, asTemplate, keepsEveryPath: asTemplate, asTemplate ? null : PrepareFields(file, doc));
        if (!asTemplate) world.BeginBuild();
        try
        {
            foreach (var member in root.EnumerateObject())
            {
                if (member.Name != "objects") throw new ContentException(file, "$." + member.Name, "a scene file has only \"objects\"");
                if (member.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, "$.objects", "expected a list of objects");
                int i = 0;
                foreach (var node in member.Value.EnumerateArray()) builder.BuildObject(node, null, "", ContentPlace.Top.Item("objects", i++));
            }
            builder.Finish();
        }
        catch
        {
            // Half-built objects would wake with fields unset; none of their code has run yet, so they go quietly.
            foreach (var built in builder.Created) world.DestroyNow(built);
            throw;
        }
        finally
        {
            if (!asTemplate) world.EndBuild();
        }
    }

    /// <summary>
    /// A scene's plain values, converted ahead by the thread that read its file, or else starting now on a pool thread
    /// while the load builds its objects.
    /// </summary>
    private Lazy<PreparedFields> PrepareFields(string file, JsonDocument doc)
    {
        if (fieldsAhead.TryRemove(file, out var ahead)) return ahead;
        var prepared = new Lazy<PreparedFields>(() => PreparedFields.Of(doc));
        Preparation.Run(() => prepared.Value.Convert());
        return prepared;
    }

    /// <summary>
    /// Reads every file under the content folder the way a game would, without running any component code (scenes are
    /// built as templates, in a scratch world), and returns each broken file's error and each build scene without a file.
    /// Test projects that see all game kinds call it to keep the shipped content loadable.
    /// </summary>
    public IReadOnlyList<ContentException> CheckAll()
    {
        var problems = new List<ContentException>();
        var caller = World.CurrentOrNull;
        var scratch = new World(new WorldOptions { Log = new MemoryLogSink() });
        try
        {
            try { ApplyLayers(scratch); }
            catch (ContentException e) { problems.Add(e); return problems; }
            if (!Directory.Exists(Root))
            {
                problems.Add(new ContentException(Root, "", "the content folder does not exist"));
                return problems;
            }
            foreach (var scene in BuildScenes)
                if (Document($"scenes/{scene}.json") is null)
                    problems.Add(new ContentException("build.json", "$.scenes", $"scene '{scene}' has no file scenes/{scene}.json"));
            foreach (var full in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var file = Path.GetRelativePath(Root, full).Replace('\\', '/');
                if (file == "build.json") continue;
                if (file.StartsWith("scenes/", StringComparison.Ordinal)) Check(problems, () => BuildSceneFile(scratch, file, asTemplate: true));
                else Check(problems, () => Load(scratch, file[..^".json".Length], typeof(object)));
            }
        }
        finally
        {
            scratch.Dispose();
            caller?.MakeCurrent();
        }
        return problems;
    }

    private static void Check(List<ContentException> problems, Action read)
    {
        try { read(); }
        catch (ContentException e) { problems.Add(e); }
    }

    /// <summary>
    /// The template (as its object or one of its components) or the settings asset stored under <paramref name="name"/>,
    /// or null when there is no such resource of that kind. A damaged file throws a <see cref="ContentException"/>.
    /// </summary>
    public object? Load(World world, string name, Type type)
    {
        var cache = ResourcesOf(world);
        if (type == typeof(Sprite)) return LoadSprite(name, cache);
        if (type == typeof(AudioClip)) return LoadClip(name, cache);
        if (!cache.TryGetValue(name, out var found) || found is Object { IsDestroyed: true })
        {
            found = Create(world, name, type, cache);
            if (found is null) return null;
        }
        return found switch
        {
            GameObject go when type.IsAssignableFrom(typeof(GameObject)) => go,
            GameObject go when typeof(Component).IsAssignableFrom(type) => go.GetComponent(type),
            ScriptableObject asset when type.IsInstanceOfType(asset) => asset,
            _ => null,
        };
    }

    private Dictionary<string, object> ResourcesOf(World world) => resources.GetValue(world, static _ => new Dictionary<string, object>(StringComparer.Ordinal));

    /// <summary>Sprites are images under content/sprites/ (NAME.png), where the renderer finds them.</summary>
    private Sprite? LoadSprite(string name, Dictionary<string, object> cache)
    {
        var key = "sprite:" + name;
        if (cache.TryGetValue(key, out var found) && found is Sprite { IsDestroyed: false } sprite) return sprite;
        if (!File.Exists(Path.Combine(Root, "sprites", Checked(name) + ".png"))) return null;
        sprite = new Sprite(name);
        cache[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// Clips are 16-bit PCM files under content/audio/ (NAME.wav), decoded once: every world and every store over the
    /// same unchanged file shares the samples, which never change. The load reads and checks only the file's header
    /// (a damaged one throws a <see cref="ContentException"/> naming it) and decodes the samples in the background, so
    /// a scene's music and sounds cost its load nothing; a sound played before its decoding is done waits for it.
    /// </summary>
    private AudioClip? LoadClip(string name, Dictionary<string, object> cache)
    {
        var key = "clip:" + name;
        if (cache.TryGetValue(key, out var found) && found is AudioClip { IsDestroyed: false } clip) return clip;
        var file = Path.Combine(Root, "audio", Checked(name) + ".wav");
        if (!File.Exists(file)) return null;
        ClipData data;
        bool startDecoding = false;
        lock (gate)
        {
            if (!clipData.TryGetValue(name, out data!))
            {
                if (!clipHeads.Remove(name, out data!))
                {
                    try { data = ReadClip(file); }
                    catch (InvalidDataException e) { throw new ContentException($"audio/{name}.wav", "", e.Message); }
                }
                clipData[name] = data;
                clipsToDecode.Enqueue(data);
                startDecoding = !decodingClips;
                decodingClips = true;
            }
        }
        if (startDecoding) Preparation.Run(DecodeQueuedClips);
        clip = new AudioClip(name, data.Samples, data.Layout.Frames, data.Layout.Frequency);
        cache[key] = clip;
        return clip;
    }

    /// <summary>
    /// Reads the header of every clip no load has asked for yet, for a load that reads its files on other threads: a
    /// town's sounds each cost its load a file opened and read. A header that fails to read is left for the load to
    /// meet, with its message.
    /// </summary>
    private void ReadClipHeadsAhead()
    {
        var audio = Path.Combine(Root, "audio");
        try
        {
            if (!Directory.Exists(audio)) return;
            foreach (var full in Directory.EnumerateFiles(audio, "*.wav", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(audio, full).Replace('\\', '/')[..^".wav".Length];
                lock (gate)
                    if (clipData.ContainsKey(name) || clipHeads.ContainsKey(name)) continue;
                ClipData head;
                try { head = ReadClip(full); }
                catch (InvalidDataException) { continue; }
                lock (gate)
                    if (!clipData.ContainsKey(name)) clipHeads.TryAdd(name, head);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>One job decodes every clip asked for while it runs, rather than a job for each.</summary>
    private void DecodeQueuedClips()
    {
        while (true)
        {
            ClipData? next;
            lock (gate)
            {
                if (!clipsToDecode.TryDequeue(out next))
                {
                    decodingClips = false;
                    return;
                }
            }
            _ = next.Samples.Value;
        }
    }

    private const int ClipHeadBytes = 4096;

    /// <summary>Reads until the buffer is full or the file ends; the count read.</summary>
    private static int ReadFully(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> buffer, long offset)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int read = RandomAccess.Read(handle, buffer[total..], offset + total);
            if (read <= 0) break;
            total += read;
        }
        return total;
    }

    private static ClipData ReadClip(string file)
    {
        WaveLayout layout;
        long length;
        using (var handle = File.OpenHandle(file))
        {
            length = RandomAccess.GetLength(handle);
            var head = new byte[(int)Math.Min(length, ClipHeadBytes)];
            int read = ReadFully(handle, head, 0);
            // A chunk longer than the head ahead of the samples is rare enough to read the whole file for.
            if (!WaveFile.TryReadLayout(head.AsSpan(0, read), length, out layout) && !WaveFile.TryReadLayout(File.ReadAllBytes(file), length, out layout))
                throw new InvalidDataException("no data chunk");
        }
        return new ClipData(layout, SharedSamples(file, length, layout));
    }

    /// <summary>Samples by file, for every store of the process: a file of the same length and time holds the same samples.</summary>
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written, Lazy<float[]> Samples)> DecodedFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// The decoding of a checked file, shared with any other store that read the same file unchanged: a process that
    /// makes several stores over the same content (the balance report's players, tests) decodes its music once.
    /// </summary>
    private static Lazy<float[]> SharedSamples(string file, long length, WaveLayout layout)
    {
        var key = Path.GetFullPath(file);
        var written = File.GetLastWriteTimeUtc(key);
        if (DecodedFiles.TryGetValue(key, out var known) && known.Length == length && known.Written == written) return known.Samples;
        var samples = new Lazy<float[]>(() => DecodeClip(file, layout));
        DecodedFiles[key] = (length, written, samples);
        return samples;
    }

    private const int DecodeChunkBytes = 64 * 1024;

    /// <summary>
    /// The samples of a checked file, read a piece at a time so that no copy of the file's bytes is kept; should it have
    /// changed or gone since, the clip is silent rather than a fault mid-play.
    /// </summary>
    private static float[] DecodeClip(string file, WaveLayout layout)
    {
        try
        {
            using var handle = File.OpenHandle(file);
            var samples = new float[layout.Frames];
            int frameBytes = 2 * layout.Channels;
            var chunk = new byte[DecodeChunkBytes / frameBytes * frameBytes];
            long offset = layout.DataOffset;
            int done = 0;
            while (done < samples.Length)
            {
                int want = Math.Min(chunk.Length, (samples.Length - done) * frameBytes);
                int read = ReadFully(handle, chunk.AsSpan(0, want), offset);
                int decoded = WaveFile.DecodeInto(chunk.AsSpan(0, read), layout.Channels, samples.AsSpan(done));
                done += decoded;
                offset += read;
                if (read < want) break;
            }
            if (done < samples.Length) Array.Resize(ref samples, done);
            return samples;
        }
        catch (IOException)
        {
            return [];
        }
        catch (UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>A clip file's layout, checked at its load, and its samples, decoded once.</summary>
    private sealed record ClipData(WaveLayout Layout, Lazy<float[]> Samples);

    internal TemplateSource FindTemplate(World world, string name, Func<string, Exception> fail)
    {
        object? found;
        try { found = Load(world, name, typeof(GameObject)); }
        catch (ArgumentException e) { throw fail(e.Message); }
        if (found is GameObject go && Templates.TryGetValue(go, out var source)) return source;
        throw fail($"no template '{name}'");
    }

    private object? Create(World world, string name, Type type, Dictionary<string, object> cache)
    {
        var file = FileOf(name);
        var doc = Document(file);
        if (doc is null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object");
        if (IsAsset(root))
        {
            var builder = new TreeBuilder(this, world, file, asTemplate: true);
            var key = root.TryGetProperty("$type", out _) ? "$type" : "type";
            var kind = root.GetProperty(key);
            if (kind.ValueKind != JsonValueKind.String) throw new ContentException(file, "$." + key, "expected the name of the asset's kind");
            var assetType = TypeIndex.Resolve(kind.GetString()!, typeof(ScriptableObject), problem => builder.Values.Fail(ContentPlace.Top.Member(key), problem));
            var asset = (ScriptableObject)(Activator.CreateInstance(assetType) ?? throw new ContentException(file, "$", $"cannot create {assetType.Name}"));
            asset.name = name[(name.LastIndexOf('/') + 1)..];
            cache[name] = asset;
            try { builder.Values.ApplyFields(asset, root, ContentPlace.Top, [key]); }
            catch { cache.Remove(name); throw; }
            return asset;
        }
        if (typeof(ScriptableObject).IsAssignableFrom(type)) return null;
        var inBuild = templatesInBuild.GetValue(world, static _ => new HashSet<string>(StringComparer.Ordinal));
        if (!inBuild.Add(name)) throw new ContentException(file, "", $"template '{name}' contains an instance of itself");
        var source = new TemplateSource(this, name, file, root, fieldsAhead.TryRemove(file, out var fields) ? fields : null);
        try
        {
            source.BuildTemplate(world, go =>
            {
                Templates.AddOrUpdate(go, source);
                cache[name] = go;
            }, plansInLoad is null ? null : Preparation);
            plansInLoad?.Add(source);
        }
        catch
        {
            cache.Remove(name);
            throw;
        }
        finally
        {
            inBuild.Remove(name);
        }
        return source.Root;
    }

    /// <summary>Copies a template from its plan, a live object or a settings asset by its designer fields.</summary>
    public Object Clone(World world, Object original, Transform? parent)
    {
        if (original is ScriptableObject asset) return ObjectCopier.CopyAsset(asset);
        var go = original as GameObject ?? ((Component)original).gameObject;
        GameObject copyRoot;
        Dictionary<GameObject, GameObject>? map = null;
        if (go.IsTemplate && Templates.TryGetValue(go, out var source))
        {
            copyRoot = source.BuildCopy(world, parent, asTemplate: false).Root;
        }
        else
        {
            map = ObjectCopier.Copy(world, go, parent);
            copyRoot = map[go];
        }
        copyRoot.name = go.name + "(Clone)";
        if (original is GameObject) return copyRoot;
        var component = (Component)original;
        return Matching(go, component, copyRoot);
    }

    /// <summary>The copy's component in the same place among the components of its kind.</summary>
    private static Component Matching(GameObject originalObject, Component original, GameObject copy)
    {
        if (original is Transform) return copy.transform;
        int nth = 0;
        foreach (var c in originalObject.components)
        {
            if (ReferenceEquals(c, original)) break;
            if (c.GetType() == original.GetType()) nth++;
        }
        foreach (var c in copy.components)
            if (c.GetType() == original.GetType() && nth-- == 0) return c;
        throw new InvalidOperationException($"the copy of '{originalObject.name}' lacks its {original.GetType().Name}");
    }

    /// <summary>Resource names are paths under the content folder; names that leave it are refused.</summary>
    private static string FileOf(string name) => Checked(name) + ".json";

    private static bool IsResourceName(string name)
        => name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains('\\') && !name.Split('/').Any(p => p is "" or "." or "..");

    private static string Checked(string name)
    {
        if (!IsResourceName(name))
            throw new ArgumentException($"'{name}' is not a resource name (a path under the content folder, without extension)", nameof(name));
        return name;
    }

    /// <summary>
    /// A file's document, read once per store. A thread that asks while another is reading the same file waits for
    /// that reading instead of making its own, so files read ahead on other threads are never read twice; a failed
    /// reading is not kept, and the next to ask reads the file again and meets the same message.
    /// </summary>
    private JsonDocument? Document(string file)
    {
        var entry = DocumentEntry(file);
        try
        {
            return entry.Value;
        }
        catch
        {
            documents.TryRemove(new KeyValuePair<string, Lazy<JsonDocument?>>(file, entry));
            throw;
        }
    }

    /// <summary>The file's reading, begun or not; <paramref name="bytes"/> are the file's, when the caller has read them already.</summary>
    private Lazy<JsonDocument?> DocumentEntry(string file, byte[]? bytes = null)
        => documents.GetOrAdd(file, static (f, read) => new Lazy<JsonDocument?>(() => read.Store.Read(f, read.Bytes)), (Store: this, Bytes: bytes));

    private JsonDocument? Read(string file, byte[]? bytes)
    {
        if (bytes is null)
        {
            var full = Path.Combine(Root, file);
            if (!File.Exists(full)) return null;
            bytes = File.ReadAllBytes(full);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "malformed JSON: " + e.Message, e);
        }
        try
        {
            TextCheck.ThrowIfUnreadable(bytes, doc.RootElement, (place, problem) => new ContentException(file, place, problem));
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>Reads every template file not read yet, each on a pool thread of its own.</summary>
    private void ReadTemplatesAhead()
    {
        try
        {
            foreach (var file in TemplateFiles())
                if (!documents.ContainsKey(file)) ReadAhead(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A settings asset's file names its kind; a template's does not.</summary>
    private static bool IsAsset(JsonElement root)
        => root.ValueKind == JsonValueKind.Object && (root.TryGetProperty("type", out _) || root.TryGetProperty("$type", out _));

    /// <summary>Reads a file's document on a pool thread, and converts a template or scene file's plain values after it.</summary>
    private void ReadAhead(string file)
    {
        // A file's conversion reads the file first.
        var fields = FieldsAhead(file);
        Preparation.Run(() =>
        {
            if (fields is null) DocumentAhead(file);
            else fields.Value.Convert();
        });
    }

    /// <summary>
    /// A template or scene file's plain values, found by whoever first asks: the thread reading the file ahead, once it
    /// has read it, or else the template's first build or the scene's first load. That thread then converts them,
    /// and a build takes each part as soon as it is done. Null for any other file.
    /// </summary>
    private Lazy<PreparedFields>? FieldsAhead(string file)
    {
        if (!IsScene(file) && !file.StartsWith("Templates/", StringComparison.Ordinal)) return null;
        return fieldsAhead.GetOrAdd(file, static (f, store) => new Lazy<PreparedFields>(() => store.ValuesOf(f)), this);
    }

    private static bool IsScene(string file) => file.StartsWith("scenes/", StringComparison.Ordinal);

    /// <summary>A file's plain values, found and not yet converted; nothing for a settings asset or a file that fails to read.</summary>
    private PreparedFields ValuesOf(string file) => DocumentAhead(file) switch
    {
        null => PreparedFields.None,
        var doc when IsScene(file) => PreparedFields.Of(doc),
        var doc => IsAsset(doc.RootElement) ? PreparedFields.None : PreparedFields.OfTemplate(doc),
    };

    /// <summary>A file's document read ahead of its use, or null; a failure is left for whoever asks for it to meet.</summary>
    private JsonDocument? DocumentAhead(string file)
    {
        try
        {
            return Document(file);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the build's scenes and every template ahead of their first load, and looks up the kinds they name and those
    /// kinds' designer fields, so the frame that loads a player's town builds objects instead of reading files and
    /// types. A host runs it on another thread while its window opens; a file that fails to read is left for its load
    /// to report.
    /// </summary>
    public void Prefetch()
    {
        var files = new List<string>();
        var named = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            files.AddRange(TemplateFiles());
            foreach (var scene in BuildScenes) files.Add($"scenes/{scene}.json");
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
        }
        foreach (var file in files)
        {
            if (DocumentAhead(file) is not { } doc) continue;
            LookUpKinds(doc.RootElement, named);
            // After its kinds: only the values of kinds already met are converted.
            FieldsAhead(file)?.Value.Convert();
        }
    }

    /// <summary>Every template file, as a path under the content folder ("Templates/Thing.json"), in name order; none without the folder.</summary>
    private List<string> TemplateFiles()
    {
        var templates = Path.Combine(Root, "Templates");
        if (!Directory.Exists(templates)) return [];
        return Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories)
            .Select(full => Path.GetRelativePath(Root, full).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Builds every template of the content in <paramref name="world"/> ahead of the scene that first places it, for a
    /// host with the world to itself for a while (its window opening), so that the frame that loads a player's town
    /// copies templates instead of building them. A template that fails to build is left for the load that places it
    /// to report.
    /// </summary>
    public void BuildTemplatesAhead(World world)
    {
        List<string> files;
        try
        {
            files = TemplateFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            try
            {
                Load(world, file[..^".json".Length], typeof(GameObject));
            }
            catch (Exception e) when (e is ContentException or ArgumentException or IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Finds every component kind a file names, and the designer fields and value shapes of each.</summary>
    private static void LookUpKinds(JsonElement e, HashSet<string> named)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in e.EnumerateObject())
                {
                    if (member.Name is "type" or "$type" && member.Value.ValueKind == JsonValueKind.String)
                    {
                        if (named.Add(member.Value.GetString()!) && TryResolve(member.Value.GetString()!, out var kind))
                            foreach (var field in DesignerFields.Of(kind).Values) _ = field.Shape;
                    }
                    else LookUpKinds(member.Value, named);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) LookUpKinds(item, named);
                break;
        }
    }

    private static bool TryResolve(string name, out Type kind)
    {
        try
        {
            kind = TypeIndex.Resolve(name, typeof(Component), problem => new ContentException("", "", problem));
            return true;
        }
        catch (ContentException)
        {
            kind = null!;
            return false;
        }
    }
}
