using engine;
using pomdrift.platformtest;

namespace pomdrift;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift"));
        PlatformTestScene.Register();
        SceneManager.Load(PlatformTestScene.SceneName);
        Shaders.WarmUp();
        host.Run();
        return 0;
    }
}
