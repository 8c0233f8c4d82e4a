Console.WriteLine("RunwayRush: the host is not built yet.");
return 1;
