/*
 * Runs ContentCheck.Run in process on a temporary content folder and judges it by its return code
 * and the text it writes. Each test writes a build list, a scene and, where needed, a model before
 * the check, since the check reads them from that folder. One test breaks a model's face line, the
 * other names a model that was never written.
 */
namespace Desktop.Tests;

public sealed class ContentCheckModelTests
{
    /// <summary>
    /// Each row holds the words for a failure message, the file that names the model (empty when
    /// none does) and the model's path.
    /// </summary>
    public static TheoryData<string, string, string> BrokenModels => new()
    {
        { "a model a scene names", "scenes/Yard.json", "props/bad.obj" },
        { "a model a template names", "templates/Crate.json", "props/bad.obj" },
        { "a model only content/models holds", "", "models/bad.obj" },
    };

    [Theory]
    [MemberData(nameof(BrokenModels))]
    public void A_broken_model_is_one_problem_naming_it(string what, string user, string model)
    {
        using var folder = new Models.ModelFolder();
        // The face's middle corner becomes 9/3/1 although the model has five positions, which
        // gives the expected error its numbers.
        folder.Write("build.json", """{"scenes": ["Yard"]}""")
            .Write("scenes/Yard.json", """{"objects": [{"id": "ground"}]}""")
            .Write(Path.GetDirectoryName(model) + "/pyramid.mtl", "newmtl stone\nKd 1 1 1\n")
            .Write(model, Models.ModelFolder.Obj.Replace("f 4/1/1 5/3/1 1/2/1", "f 4/1/1 9/3/1 1/2/1", StringComparison.Ordinal));
        if (user.Length > 0)
        {
            // With three dollar signs only triple braces insert a value, so the JSON's own braces
            // stay literal.
            folder.Write(user, $$$"""{"objects": [{"id": "thing", "components": [{"type": "MeshRenderer", "fields": {"Mesh": "Model", "ModelPath": "{{{model}}}"}}]}]}""");
        }
        var output = new StringWriter();

        int code = ContentCheck.Run(folder.Content, output);

        string[] errors = [.. output.ToString().Split('\n').Where(l => l.StartsWith("Error:", StringComparison.Ordinal))];
        Assert.True(code == 1, what + ": " + output);
        // Comparing the whole array also fails when the same model is reported twice.
        Assert.Equal([$"Error: Model '{model}' is broken: line 17: '9/3/1' names position 9, but only 5 are defined above it."], errors);
        Assert.Contains("Content check: 1 problem in all.", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_model_a_scene_names_outside_content_models_is_checked_too()
    {
        using var folder = new Models.ModelFolder();
        folder.Write("build.json", """{"scenes": ["Yard"]}""")
            .Write("scenes/Yard.json", """{"objects": [{"id": "thing", "components": [{"type": "MeshRenderer", "fields": {"Mesh": "Model", "ModelPath": "props/gone.gltf"}}]}]}""");
        var output = new StringWriter();

        Assert.Equal(1, ContentCheck.Run(folder.Content, output));
        Assert.Contains("Error: Model 'props/gone.gltf' was not found.", output.ToString(), StringComparison.Ordinal);
    }
}
