Console.WriteLine("Aftermath: the desktop window is not built yet.");
return 0;
