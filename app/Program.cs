/*
 * Marks the start, then returns AppRunner's result as the exit code.
 */
using Aftermath.App.Hosting;

StartupStamp.Mark("main");
return AppRunner.Run(args, Console.Out, Console.Error);
