namespace SevenAges.App;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Seven Ages");
        return 0;
    }
}
