/*
 * Chooses by the first argument between building a patch, the analytics report and, for anything
 * else, running the server; the chosen command's result becomes the exit code.
 */
using Crusher.Server;

if (args.Length > 0 && args[0] == "make-patch")
{
    // "or" joins the two patterns, so the length test guards both spellings.
    if (args.Length > 1 && args[1] is "--help" or "-h")
    {
        Console.WriteLine(MakePatch.Usage);
        return 0;
    }
    return MakePatch.Run(args[1..], Console.Out, Console.Error);
}
if (args.Length > 0 && args[0] == "analytics")
{
    if (args.Length > 1 && args[1] is "--help" or "-h")
    {
        Console.WriteLine(AnalyticsReport.Usage);
        return 0;
    }
    return AnalyticsReport.Run(args[1..], Console.Out, Console.Error);
}

return await ServerMain.RunAsync(args, Console.Out, Console.Error);
