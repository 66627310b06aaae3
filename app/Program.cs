using Aftermath.App.Hosting;

return AppRunner.Run(args, Console.Out, Console.Error);
