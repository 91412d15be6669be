Console.WriteLine("kelmoor");
