Console.WriteLine("bench: no benchmarks yet.");
return 1;
