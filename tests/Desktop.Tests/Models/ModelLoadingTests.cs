/*
 * Runs the model cache against spoiled files and checks both what it returns and what it logs. The
 * first test takes hand-made faults from Cases, each an action that alters a fresh ModelFolder
 * together with the end of the error it should cause. The second makes random mutations from a
 * fixed seed and demands that each one either loads silently or gives one error. Both need an open
 * window before the cache loads anything, and both read the log through a LogCapture sink added
 * before the cache is made.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Desktop.Rendering;
using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Tests.Models;

/// <summary>
/// Broken and hostile models given to the renderer's model cache in a real (hidden) window: each is refused with
/// one error naming the file and draws nothing, and only a model that passed the check reaches raylib's loader.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class ModelLoadingTests
{
    /// <summary>
    /// The mutation loop runs through both counts in one sequence: numbers below this one are glTF
    /// files and the rest are OBJ files.
    /// </summary>
    private const int GltfMutations = 1200;
    private const int ObjMutations = 1000;

    /// <summary>Each case: what is wrong, how to make the folder so, the model to load, the error's end.</summary>
    public static TheoryData<string, Action<ModelFolder>, string, string> Cases => new()
    {
        { "glTF buffer missing", f => f.Write("models/bad.gltf", ModelFolder.Gltf("gone.bin").ToJsonString()), "models/bad.gltf",
            "is broken: buffers[0]: 'gone.bin' was not found." },
        { "glTF buffer short", f => f.Write("models/short.bin", ModelFolder.TriangleBuffer()[..20]).Write("models/bad.gltf", ModelFolder.Gltf("short.bin").ToJsonString()), "models/bad.gltf",
            "is broken: buffers[0] should have 44 bytes but has 20." },
        { "glTF view longer than its buffer", f => f.Write("models/bad.gltf", Changed(g => g["bufferViews"]![1]!["byteLength"] = 400)), "models/bad.gltf",
            "is broken: bufferViews[1] needs bytes 36 to 436 of buffers[0], which has 44." },
        { "glTF accessor longer than its view", f => f.Write("models/bad.gltf", Changed(g => g["accessors"]![0]!["count"] = 4)), "models/bad.gltf",
            "is broken: accessors[0] needs 48 bytes of bufferViews[0], which has 36." },
        { "glTF vertex index out of range", f => f.Write("models/far.bin", ModelFolder.TriangleBuffer(0, 1, 7)).Write("models/bad.gltf", ModelFolder.Gltf("far.bin").ToJsonString()), "models/bad.gltf",
            "is broken: meshes[0].primitives[0]: index 2 is 7, but there are 3 vertices." },
        { "glTF accessor index out of range", f => f.Write("models/bad.gltf", Changed(g => g["meshes"]![0]!["primitives"]![0]!["indices"] = 9)), "models/bad.gltf",
            "is broken: meshes[0].primitives[0].indices is 9, but there are 2." },
        { "glTF buffer up and out", f => f.Write("models/bad.gltf", ModelFolder.Gltf("../../outside/secret.bin").ToJsonString()), "models/bad.gltf",
            "is broken: buffers[0]: '../../outside/secret.bin' is not a path inside the content folder." },
        { "glTF buffer at an absolute path", f => f.Write("models/bad.gltf", ModelFolder.Gltf(Path.Combine(f.Outside, "secret.bin")).ToJsonString()), "models/bad.gltf",
            "is not a path inside the content folder." },
        { "glTF buffer through a link", f => f.Link("models/link.bin", Path.Combine(f.Outside, "secret.bin")).Write("models/bad.gltf", ModelFolder.Gltf("link.bin").ToJsonString()), "models/bad.gltf",
            "is broken: buffers[0]: 'link.bin' is not a path inside the content folder." },
        { "glTF image up and out", f => f.Write("models/bad.gltf", ModelFolder.Gltf(imageUri: "../../outside/secret.png").ToJsonString()), "models/bad.gltf",
            "is broken: images[0]: '../../outside/secret.png' is not a path inside the content folder." },
        { "glTF through a linked folder", f => f.Link("models/away", f.Outside).Write("models/bad.gltf", ModelFolder.Gltf("away/secret.bin").ToJsonString()), "models/bad.gltf",
            "is broken: buffers[0]: 'away/secret.bin' is not a path inside the content folder." },
        { "model itself through a link", f => f.Link("models/linked.obj", Path.Combine(f.Outside, "secret.mtl")), "models/linked.obj",
            "'models/linked.obj' is not a path inside the content folder." },
        { "OBJ face index out of range", f => f.Write("models/bad.obj", ModelFolder.Obj.Replace("f 4/1/1 5/3/1 1/2/1", "f 4/1/1 9/3/1 1/2/1", StringComparison.Ordinal)), "models/bad.obj",
            "is broken: line 17: '9/3/1' names position 9, but only 5 are defined above it." },
        { "OBJ normal index out of range", f => f.Write("models/bad.obj", ModelFolder.Obj.Replace("f 1/1/1 2/2/1 3/3/1", "f 1/1/1 2/2/4 3/3/1", StringComparison.Ordinal)), "models/bad.obj",
            "is broken: line 12: '2/2/4' names normal 4, but only 1 are defined above it." },
        { "OBJ material file up and out", f => f.Write("models/bad.obj", ModelFolder.Obj.Replace("pyramid.mtl", "../../outside/secret.mtl", StringComparison.Ordinal)), "models/bad.obj",
            "is broken: line 1: the material file '../../outside/secret.mtl' is not a path inside the content folder." },
        { "OBJ material file through a linked folder", f => f.Link("models/away", f.Outside).Write("models/bad.obj", ModelFolder.Obj.Replace("pyramid.mtl", "away/secret.mtl", StringComparison.Ordinal)), "models/bad.obj",
            "is broken: line 1: the material file 'away/secret.mtl' is not a path inside the content folder." },
        { "OBJ texture up and out", f => f.Write("models/bad.mtl", ModelFolder.Mtl.Replace("tex.png", "../../outside/secret.png", StringComparison.Ordinal)).Write("models/bad.obj", ModelFolder.Obj.Replace("pyramid.mtl", "bad.mtl", StringComparison.Ordinal)), "models/bad.obj",
            "is broken: bad.mtl line 3: the texture '../../outside/secret.png' is not a path inside the content folder." },
        { "OBJ texture at an absolute path", f => f.Write("models/bad.mtl", ModelFolder.Mtl.Replace("tex.png", Path.Combine(f.Outside, "secret.png"), StringComparison.Ordinal)).Write("models/bad.obj", ModelFolder.Obj.Replace("pyramid.mtl", "bad.mtl", StringComparison.Ordinal)), "models/bad.obj",
            "is not a path inside the content folder." },
    };

    /// <summary>
    /// The error is compared only at its end, because the absolute-path cases name a scratch folder
    /// that differs on each run. The start is checked separately for the model's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_model_is_refused_with_one_error_naming_it_and_draws_nothing(string what, Action<ModelFolder> make, string model, string error)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var folder = new ModelFolder();
        // The folder is spoiled before the cache exists, so the cache never sees the good version
        // of a file that the case replaces.
        make(folder);
        using var window = new HiddenWindow();
        var log = new Log();
        var capture = new LogCapture();
        log.AddSink(capture);
        // Using declarations are disposed in reverse order, so the cache goes first, while the
        // window and its graphics context are still open, and the folder goes last.
        using var cache = new ModelCache(folder.Content, log);

        Assert.Null(cache.Get(model, out _));
        // The same cache must still load both good models after the refusal, which shows that one
        // bad file does not spoil it for others.
        Assert.NotNull(cache.Get("models/tri.gltf", out _));
        Assert.NotNull(cache.Get("models/pyramid.obj", out _));

        // One entry in all: the refusal logs once and the two good models log nothing.
        LogEntry only = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, only.Level);
        Assert.StartsWith($"Model '{model}' ", only.Text, StringComparison.Ordinal);
        // The case's description goes into the message, since several cases share the same model
        // path.
        Assert.True(only.Text.EndsWith(error, StringComparison.Ordinal), $"{what}: {only.Text}");
    }

    [Fact]
    public void Mutated_models_load_or_are_refused_with_one_error_and_never_crash_or_hang()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var folder = new ModelFolder();
        using var window = new HiddenWindow();
        // The fixed seed makes a failing mutation number repeatable. Any added or removed draw
        // from this generator shifts every mutation after it.
        var random = new Random(26122026);
        int loaded = 0;
        int refused = 0;
        string gltf = ModelFolder.Gltf().ToJsonString();
        byte[] buffer = ModelFolder.TriangleBuffer();
        for (int n = 0; n < GltfMutations + ObjMutations; n++)
        {
            string model;
            if (n < GltfMutations)
            {
                // The number in the name gives each mutation a file of its own, and a failure
                // message then points to it.
                model = $"models/m{n}.gltf";
                folder.Write(model, Mutations.Text(gltf, random, Mutations.GltfTokens));
                // About one pass in three also spoils the buffer. The good bytes are written back
                // in the other passes, because tri.bin is shared and would otherwise keep an
                // earlier mutation's damage.
                folder.Write("models/tri.bin", random.Next(3) == 0 ? Mutations.Bytes(buffer, random) : buffer);
            }
            else
            {
                model = $"models/m{n}.obj";
                folder.Write(model, Mutations.Text(ModelFolder.Obj, random, Mutations.ObjTokens));
                // The material file is shared in the same way, so it is rewritten each time,
                // mutated in about one pass of four.
                folder.Write("models/pyramid.mtl", random.Next(4) == 0 ? Mutations.Text(ModelFolder.Mtl, random, Mutations.ObjTokens) : ModelFolder.Mtl);
            }
            // Log, capture and cache are new for each mutation, so the entries counted below
            // belong to this model alone.
            var log = new Log();
            var capture = new LogCapture();
            log.AddSink(capture);
            using var cache = new ModelCache(folder.Content, log);
            // The clock covers only the load, not the writing of the files or the making of the
            // cache.
            var clock = Stopwatch.StartNew();
            bool drawn = cache.Get(model, out _) is not null;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"mutation {n} took {clock.Elapsed}");
            if (drawn)
            {
                loaded++;
                // A model that loads must do so without a single log entry.
                Assert.Empty(capture.Entries);
            }
            else
            {
                refused++;
                // A refusal must be reported exactly once: no entry would hide it, and two would
                // repeat it.
                LogEntry only = Assert.Single(capture.Entries);
                Assert.Equal(LogLevel.Error, only.Level);
                Assert.StartsWith($"Model '{model}' ", only.Text, StringComparison.Ordinal);
            }
        }
        // Guards the test itself. If nearly all of the 2200 mutations loaded, or nearly all were
        // refused, one of the two outcomes would hardly be tested.
        Assert.True(loaded > 100 && refused > 100, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>
    /// Applies one edit to a fresh good tree and returns its text. Setting accessors[0].count to 4,
    /// for instance, asks for 4 × 12 = 48 bytes from a view of 36.
    /// </summary>
    private static string Changed(Action<JsonObject> change)
    {
        JsonObject gltf = ModelFolder.Gltf();
        change(gltf);
        return gltf.ToJsonString();
    }

    /// <summary>
    /// Ties the window to a using declaration, so it is closed even when an assertion throws and
    /// the next test can open its own.
    /// </summary>
    private sealed class HiddenWindow : IDisposable
    {
        public HiddenWindow()
        {
            TestWindow.Open(64, 64, "models");
        }

        /// <summary>
        /// raylib keeps one window for the whole process, so this closes whichever is open; the
        /// shared collection keeps its tests from overlapping.
        /// </summary>
        public void Dispose() => Raylib.CloseWindow();
    }
}
