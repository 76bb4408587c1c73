namespace pomdrift;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pomdrift");
        return 0;
    }
}
