namespace Kestrel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "carve")
            return Carve.CarveCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "soak")
            return Soak.SoakCommand.Run(args[1..], Console.Out, Console.Error);
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("kestrel: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        return AppRunner.Run(options);
    }
}
