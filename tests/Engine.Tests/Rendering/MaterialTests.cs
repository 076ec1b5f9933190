/*
 * Tests how a material answers for its shader: default values, blending, faults, backend support
 * and loading from prefab text. Each test gets a new instance of the class, whose constructor
 * hooks the log and gathers warnings in a list, so a test can check both what a material returned
 * and what was logged. Dispose unhooks the log again. Several tests take a clone first and then
 * write to one side, which shows whether values are shared between renderers.
 */
using System.Text;

namespace Nightward.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineTest
{
    private readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because removing a handler needs an equal delegate; a second lambda with the
    /// same body would not match, and the handler would stay attached.
    /// </summary>
    private readonly Action<LogLevel, string> captureWarnings;

    public MaterialTests()
    {
        captureWarnings = (level, text) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(text);
        };
        Log.MessageLogged += captureWarnings;
    }

    public override void Dispose()
    {
        // Unhooked before the base class is disposed, so nothing logged during that teardown lands
        // in the list.
        Log.MessageLogged -= captureWarnings;
        base.Dispose();
    }

    [Fact]
    public void PropertiesStartAtTheShaderDefaultsAndStayPerRenderer()
    {
        var monster = new GameObject("Monster").AddComponent<MeshRenderer>();
        monster.material = new Material(Shader.Find(Shader.DissolveName));
        // Nothing has been set yet, so both reads fall through to the defaults the dissolve shader
        // declares, 1 and 0.08.
        Assert.Equal(1f, monster.material.GetFloat("_Alpha"));
        Assert.Equal(0.08f, monster.material.GetFloat("_EdgeSize"));

        // The clone is taken before the writes below, so it must go on reading the defaults
        // whatever the first monster is given.
        var twin = EngineObject.Instantiate(monster.gameObject).GetComponent<MeshRenderer>();
        monster.material.SetFloat("_Alpha", 0.25f);
        monster.material.SetColor("_EdgeColor", Color.green);
        monster.material.SetColor("_Color", Color.red);

        Assert.Equal(0.25f, monster.material.GetFloat("_Alpha"));
        Assert.Equal(Color.green, monster.material.GetColor("_EdgeColor"));
        Assert.Equal(Color.red, monster.material.color);
        // The clone carries its own copy: the fade on one monster does not show on the other.
        Assert.Equal(1f, twin.material.GetFloat("_Alpha"));
        Assert.Equal(Color.white, twin.material.color);
        // Values are held per renderer, but the shader is one shared object.
        Assert.Same(twin.material.shader, monster.material.shader);
        Assert.Empty(warnings);
    }

    [Fact]
    public void SwappingTheMaterialChangesShaderAndTransparency()
    {
        var body = new GameObject("Body").AddComponent<MeshRenderer>();
        // A renderer that was given no material starts with one that uses the Standard shader.
        Assert.Equal(Shader.StandardName, body.sharedMaterial.shader.name);
        Assert.False(body.material.isTransparent);

        // Fading a standard surface by "_Alpha" makes it blended; the dissolve shader cuts instead of blending.
        body.material.SetFloat("_Alpha", 0.5f);
        Assert.True(body.material.isTransparent);
        var dissolve = new Material(Shader.Find(Shader.DissolveName));
        dissolve.SetFloat("_Alpha", 0.5f);
        body.material = dissolve;
        // Assigning a material keeps that very instance; reading it through sharedMaterial gives
        // the same object back.
        Assert.Same(dissolve, body.sharedMaterial);
        Assert.False(body.material.isTransparent);
        Assert.True(new Material(Shader.Find(Shader.ParticleAdditiveName)).isTransparent);
        // The queue alone can make a material transparent: no shader is named and no alpha is set
        // here.
        Assert.True(new Material { renderQueue = 3000 }.isTransparent);
    }

    /// <summary>
    /// Each row holds a label, a misuse and the warning it must cause. The second row shows that a
    /// property's kind counts as well as its name: _EdgeColor exists, but as a colour. The read
    /// rows also assert inside the action that a failed read returns the default value instead of
    /// throwing.
    /// </summary>
    public static TheoryData<string, Action<Material>, string> Faults => new()
    {
        { "unknown float", m => m.SetFloat("_Nope", 1f), "has no float property _Nope" },
        { "colour set as float", m => m.SetFloat("_EdgeColor", 1f), "has no float property _EdgeColor" },
        { "unknown colour read", m => Assert.Equal(default, m.GetColor("_Glow")), "has no colour property _Glow" },
        { "unknown float read", m => Assert.Equal(0f, m.GetFloat("_Nope")), "has no float property _Nope" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnUnknownPropertyIsLoggedOnceAndChangesNothing(string _, Action<Material> use, string expected)
    {
        var m = new Material(Shader.Find(Shader.DissolveName));
        use(m);
        // The repeat is the point of the test: Assert.Single below fails on two matching warnings
        // as well as on none.
        use(m);
        Assert.Single(warnings, w => w.Contains(expected) && w.Contains(Shader.DissolveName));
        // These collections hold only values that were set. They are empty although the shader has
        // _EdgeSize, so defaults are not copied in, and a rejected write leaves no entry behind.
        Assert.Empty(m.floats);
        Assert.Empty(m.colors);
        Assert.False(m.HasProperty("_Nope"));
        Assert.True(m.HasProperty("_EdgeSize"));
    }

    [Fact]
    public void AMissingShaderIsNullAndAMaterialNamingOneDrawsStandard()
    {
        Assert.Null(Shader.Find("Legacy/Nothing"));
        Assert.Contains(warnings, w => w.Contains("shader not found: Legacy/Nothing"));
        var m = new Material { shaderName = "Legacy/Nothing" };
        // A material tolerates a name that Shader.Find answers with null. The fallback warning is
        // checked after this read, so it may be logged as late as the moment the shader is looked
        // up.
        Assert.Equal(Shader.StandardName, m.shader.name);
        Assert.Contains(warnings, w => w.Contains("drawing with Standard: Legacy/Nothing"));
    }

    [Fact]
    public void SupportIsTheBackendsAnswer()
    {
        var backend = (NullRenderBackend)Engine.Renderer;
        var scan = Shader.Find(Shader.DepthScanName);
        Assert.True(scan.isSupported);
        backend.UnsupportedShaders.Add(Shader.DepthScanName);
        // The same Shader object now gives the other answer, so support is asked of the backend on
        // each read and must not be cached in the shader.
        Assert.False(scan.isSupported);
        Assert.True(Shader.Find(Shader.DissolveName).isSupported);
    }

    [Fact]
    public void MaterialsLoadFromPrefabTextWithTheirShaderAndValues()
    {
        // Colours are written as red, green, blue, alpha in hex, so #FF0000FF is opaque red.
        // Floats and colours are lists of name and value pairs.
        const string json = """
            {
              "root": {
                "name": "Nurse",
                "components": [
                  { "type": "MeshRenderer", "fields": { "mesh": "Capsule", "material": {
                      "shaderName": "Nightward/Dissolve", "color": "#FF0000FF",
                      "floats": [ { "name": "_EdgeSize", "value": 0.2 } ],
                      "colors": [ { "name": "_EdgeColor", "value": "#00FF00FF" } ] } } }
                ]
              }
            }
            """;
        var template = ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(json), "Prefabs/Nurse.prefab", Engine, null);
        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>();
        Assert.Equal(Shader.DissolveName, copy.material.shader.name);
        Assert.Equal(0.2f, copy.material.GetFloat("_EdgeSize"), 4);
        Assert.Equal(Color.green, copy.material.GetColor("_EdgeColor"));
        Assert.Equal(Color.red, copy.material.color);
        // Writing to the copy must leave the template at 0.2, or later clones would start with the
        // changed value.
        copy.material.SetFloat("_EdgeSize", 0.5f);
        Assert.Equal(0.2f, template.GetComponent<MeshRenderer>().material.GetFloat("_EdgeSize"), 4);
    }
}
