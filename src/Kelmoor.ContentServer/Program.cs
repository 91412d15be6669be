Console.WriteLine("Kelmoor content server");
