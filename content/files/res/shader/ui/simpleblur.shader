Brantle/UI/SimpleBlur
