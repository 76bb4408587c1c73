using engine;
using voskador.core;

namespace pomdrift.shaders;

/// <summary>Which shaders the game compiles ahead of use, and whether it does so as soon as it starts.</summary>
public class ShaderSettings : Settings
{
    public bool warmUpOnStart = true;
    public List<ShaderVariantCollection> variants = new();
}
