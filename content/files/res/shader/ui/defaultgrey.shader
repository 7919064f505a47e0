Brantle/UI/Default Grey
